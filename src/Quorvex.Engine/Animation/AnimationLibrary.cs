/*
 * Turns JSON files into controllers and clips and keeps each finished object, so a later request
 * for the same name returns the same instance. A lookup tries its dictionary first, then Open
 * reads and parses the text, and a Reader made for that one file walks the JSON and builds the
 * object. A controller is read in a fixed order (inline clips, parameters, states, default state,
 * transitions) because the later steps look up by name what the earlier ones added. A state whose
 * clip is not inline goes back to the library, which loads the shared clip through a second
 * Reader. Objects are stored only after a complete read, so a failed file is tried again on the
 * next request.
 */
using System.Text.Json;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Animation;

/// <summary>
/// Loads and caches animator controllers from "animations/&lt;name&gt;.json" and shared clips from
/// "animations/clips/&lt;name&gt;.json" (format in docs/animation-format.md). Errors throw
/// <see cref="AnimationDataException"/> naming the file and field.
/// </summary>
public sealed class AnimationLibrary
{
    public const string DefaultFolder = "animations";

    /// <summary>
    /// Without these two settings the parser throws on a comment or a trailing comma, and Open
    /// would report the file as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly AssetFolder assets;
    private readonly Func<string, Sprite> sprites;
    private readonly string folder;
    /// <summary>
    /// Ordinal keys make names case-sensitive: "Hero" and "hero" are two entries, each with its own
    /// load.
    /// </summary>
    private readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Compares owners by identity, so two owners that are Equals still get a controller each. The
    /// dictionary itself keeps an owner reachable for as long as the library lives.
    /// </summary>
    private readonly Dictionary<object, AnimatorController> built = new(ReferenceEqualityComparer.Instance);

    public AnimationLibrary(Resources resources, string folder = DefaultFolder)
        : this(resources.Assets, resources.Sprite, folder)
    {
    }

    /// <param name="sprites">Resolves a sprite name of a frame track.</param>
    public AnimationLibrary(AssetFolder assets, Func<string, Sprite> sprites, string folder = DefaultFolder)
    {
        this.assets = assets;
        this.sprites = sprites;
        // Paths are joined with a "/" of their own, so "animations/" and "animations" must lead to
        // the same file names.
        this.folder = folder.TrimEnd('/');
    }

    /// <summary>
    /// The returned controller is shared by everyone who asks for the name; a change made through
    /// one reference shows in all of them.
    /// </summary>
    public AnimatorController Controller(string name)
    {
        if (controllers.TryGetValue(name, out var c))
            return c;
        var file = $"{folder}/{name}.json";
        // The document is disposed as soon as the reader returns and its elements are unusable
        // from then on, so the reader must copy out strings and numbers and may not keep a
        // JsonElement.
        using (var doc = Open(file))
            c = new Reader(this, file).Controller(name, doc.RootElement);
        controllers[name] = c;
        return c;
    }

    /// <summary>
    /// A controller that code builds from data of its own (a drill component's frames), built once for the
    /// object it belongs to and kept with the library's other controllers.
    /// </summary>
    public AnimatorController Controller(object owner, Func<AnimatorController> build)
    {
        // Only the first call for an owner runs its delegate; a later call with a different
        // delegate still gets the first result. If the delegate throws, nothing is stored and the
        // next call runs it again.
        if (!built.TryGetValue(owner, out var c))
        {
            c = build();
            built[owner] = c;
        }

        return c;
    }

    /// <summary>A clip of its own file, shared by controllers that name it and have no inline clip of that name.</summary>
    public AnimationClip Clip(string name)
    {
        if (clips.TryGetValue(name, out var clip))
            return clip;
        var file = ClipFile(name);
        // The empty path makes errors name top-level fields plainly, as "length". The requested
        // name serves as the clip's name when the file gives none.
        using (var doc = Open(file))
            clip = new Reader(this, file).Clip(doc.RootElement, "", name);
        // The key is the name that was asked for, even when the file's own "name" field says
        // something else.
        clips[name] = clip;
        return clip;
    }

    /// <summary>
    /// Shared by the loader and by the existence check for a state's clip, so both look at the same
    /// path.
    /// </summary>
    private string ClipFile(string name) => $"{folder}/clips/{name}.json";

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private JsonDocument Open(string file)
    {
        string text;
        try
        {
            text = assets.ReadText(file);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            // The empty field marks the problem as one of the whole file. The caught exception
            // goes along as the inner one; kinds outside the filter pass through unchanged.
            throw new AnimationDataException(file, "", e switch
            {
                FileNotFoundException => "file not found",
                AssetFileException a => a.Problem,
                _ => e.Message,
            }, e);
        }

        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            throw new AnimationDataException(file, "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    /// <summary>One file's parse: every error names this file and the field being read.</summary>
    private sealed class Reader
    {
        /// <summary>
        /// Gives access to the shared clips, the asset folder and the sprite resolver; the reader
        /// keeps no results of its own.
        /// </summary>
        private readonly AnimationLibrary library;
        private readonly string file;

        public Reader(AnimationLibrary library, string file)
        {
            this.library = library;
            this.file = file;
        }

        /// <summary>
        /// Builds the controller step by step and returns it only when Validate has passed; an
        /// exception anywhere before that discards the partly built object.
        /// </summary>
        public AnimatorController Controller(string name, JsonElement root)
        {
            Fields(root, "", "parameters", "states", "defaultState", "transitions", "clips");
            var controller = new AnimatorController(name);
            var inline = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            // Read before the states, which look their clips up here. Passing null as the file
            // name makes "name" required, since an inline clip has no file to be named after.
            Each(root, "clips", "", (e, path) =>
            {
                var clip = Clip(e, path, null);
                if (!inline.TryAdd(clip.Name, clip))
                    throw Error(path + ".name", $"clip {MessageValue.Quote(clip.Name)} is defined twice");
            });

            // Parameters must exist before a state's speedParameter or a transition's condition
            // refers to them.
            Each(root, "parameters", "", (e, path) =>
            {
                Fields(e, path, "name", "type", "default");
                var pname = String(e, path, "name");
                var type = String(e, path, "type");
                Guard(path, () =>
                {
                    // The errors thrown in this switch are not ArgumentException or
                    // InvalidOperationException, so Guard lets them through and they keep their
                    // narrower path, such as "parameters[0].type".
                    switch (type)
                    {
                        case "bool": controller.AddBool(pname, OptionalBool(e, path, "default") ?? false); break;
                        case "trigger":
                            if (e.TryGetProperty("default", out _))
                                throw Error(path + ".default", "a trigger has no default");
                            controller.AddTrigger(pname);
                            break;
                        case "float": controller.AddFloat(pname, OptionalNumber(e, path, "default") ?? 0f); break;
                        default: throw Error(path + ".type", $"{MessageValue.Quote(type)} is not a parameter type (bool, trigger, float)");
                    }
                });
            });

            // Each treats a missing array as empty, so the absence of "states" has to be tested
            // separately to be reported as missing. An empty array gets past this and is refused
            // by the count check after the loop.
            _ = Required(root, "", "states");
            Each(root, "states", "", (e, path) =>
            {
                Fields(e, path, "name", "clip", "speed", "speedParameter");
                var sname = String(e, path, "name");
                var clipName = String(e, path, "clip");
                AnimationClip clip;
                // An inline clip wins over a file of the same name; the file is not even looked
                // for.
                if (!inline.TryGetValue(clipName, out clip!))
                {
                    // Checked here so that the error points at this state in the controller's
                    // file. Without it the failure would come from Open and name only the absent
                    // clip file.
                    if (!library.assets.Exists(library.ClipFile(clipName)))
                        throw Error(path + ".clip", $"no clip {MessageValue.Quote(clipName)} (not in \"clips\" and no file {library.ClipFile(clipName)})");
                    // Problems inside the clip are reported under the clip's own file. A clip
                    // refers to no other clip, so this goes one level deep at most.
                    clip = library.Clip(clipName);
                }

                var speed = OptionalNumber(e, path, "speed") ?? 1f;
                var speedParameter = OptionalString(e, path, "speedParameter");
                // Runs at once inside Guard, so a refusal by AddState is reported at "states[i]"
                // and not as a bare exception.
                Guard(path, () => controller.AddState(sname, clip, speed, speedParameter));
            });
            if (controller.States.Count == 0)
                throw Error("states", "a controller needs at least one state");

            if (OptionalString(root, "", "defaultState") is { } def)
                Guard("defaultState", () => controller.SetDefaultState(def));

            // All states are known by now, so a transition may lead to a state listed after the
            // one it leaves. Validate comes last because it is to see the finished controller.
            Each(root, "transitions", "", (e, path) => Transition(controller, e, path));
            Guard("transitions", controller.Validate);
            return controller;
        }

        private void Transition(AnimatorController controller, JsonElement e, string path)
        {
            Fields(e, path, "from", "to", "conditions", "hasExitTime", "exitTime", "canTransitionToSelf");
            var from = String(e, path, "from");
            var to = String(e, path, "to");
            // The any-state marker is accepted without a lookup because it stands for no state in
            // the list.
            if (from != AnimatorController.AnyState && controller.FindState(from) is null)
                throw Error(path + ".from", $"unknown state {MessageValue.Quote(from)}");
            if (controller.FindState(to) is null)
                throw Error(path + ".to", $"unknown state {MessageValue.Quote(to)}");
            // The transition belongs to the controller from here on and the rest of the method
            // fills it in. An error further down still leaves nothing behind, because the
            // controller is never returned.
            var t = controller.AddTransition(from, to);
            var exitTime = OptionalNumber(e, path, "exitTime");
            // Giving exitTime alone turns the exit time on: exitTime 0.5 without hasExitTime
            // yields true. hasExitTime true without a time means 1, the end of the clip, and false
            // together with a time is refused as contradictory.
            var hasExitTime = OptionalBool(e, path, "hasExitTime") ?? exitTime is not null;
            if (hasExitTime)
                Guard(path + ".exitTime", () => t.WithExitTime(exitTime ?? 1f));
            else if (exitTime is not null)
                throw Error(path + ".exitTime", "set, but hasExitTime is false");
            // Kept nullable to tell "absent" from "false": on a transition from a named state the
            // field is refused even when it says false.
            var toSelf = OptionalBool(e, path, "canTransitionToSelf");
            if (toSelf is not null && from != AnimatorController.AnyState)
                throw Error(path + ".canTransitionToSelf", "only transitions from \"Any\" have it");
            t.CanTransitionToSelf = toSelf ?? false;
            Each(e, "conditions", path, (c, cpath) =>
            {
                // TryGetProperty throws on anything but an object, so the kind has to be tested
                // before the field that decides the type of condition is looked for.
                if (c.ValueKind != JsonValueKind.Object)
                    throw Error(cpath, "a condition is an object");
                // The first key found decides the type, and Fields then refuses the keys of the
                // others: a condition with both "bool" and "trigger" fails on "trigger".
                if (c.TryGetProperty("bool", out _))
                {
                    Fields(c, cpath, "bool", "value");
                    var p = String(c, cpath, "bool");
                    // A bool condition without a value waits for true.
                    var value = OptionalBool(c, cpath, "value") ?? true;
                    Guard(cpath + ".bool", () => t.WhenBool(p, value));
                }
                else if (c.TryGetProperty("trigger", out _))
                {
                    Fields(c, cpath, "trigger");
                    var p = String(c, cpath, "trigger");
                    Guard(cpath + ".trigger", () => t.WhenTrigger(p));
                }
                else if (c.TryGetProperty("float", out _))
                {
                    Fields(c, cpath, "float", "greater", "less");
                    var p = String(c, cpath, "float");
                    var greater = OptionalNumber(c, cpath, "greater");
                    var less = OptionalNumber(c, cpath, "less");
                    // The two null tests are equal when both bounds are given or both are missing.
                    // With only "greater" they are false and true, so the condition is accepted.
                    if ((greater is null) == (less is null))
                        throw Error(cpath, "a float condition has one of \"greater\" or \"less\"");
                    Guard(cpath + ".float", () =>
                    {
                        // If greater is null the check above has made sure that less has a value.
                        if (greater is { } g)
                            t.WhenGreater(p, g);
                        else
                            t.WhenLess(p, less!.Value);
                    });
                }
                else
                {
                    throw Error(cpath, "a condition has \"bool\", \"trigger\" or \"float\"");
                }
            });
        }

        /// <summary>
        /// Reads both inline clips and clip files. A null fileName means inline and makes "name"
        /// required; otherwise "name" is optional and fileName is the fallback.
        /// </summary>
        public AnimationClip Clip(JsonElement e, string path, string? fileName)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Error(path, "a clip is an object");
            Fields(e, path, "name", "length", "loop", "tracks", "frames", "events");
            var name = fileName is null ? String(e, path, "name") : OptionalString(e, path, "name") ?? fileName;
            var length = Number(e, path, "length");
            // The negated comparison refuses NaN as well as negative numbers, and IsFinite refuses
            // a number too large for a float, such as 1e39, which is read as infinity. Zero is
            // allowed.
            if (!(length >= 0f) || !float.IsFinite(length))
                throw Error(Join(path, "length"), $"must be zero or more seconds, not {length}");
            var clip = new AnimationClip(name, length, OptionalBool(e, path, "loop") ?? false);
            Each(e, "tracks", path, (t, tpath) =>
            {
                Fields(t, tpath, "property", "interpolation", "keys");
                var propertyName = String(t, tpath, "property");
                // The name must match in case. TryParse also accepts digits: IsDefined stops a
                // number that belongs to no member, and int.TryParse stops one that does, so only
                // names remain.
                if (!Enum.TryParse<AnimatedProperty>(propertyName, false, out var property) || !Enum.IsDefined(property) || int.TryParse(propertyName, out _))
                    throw Error(tpath + ".property", $"{MessageValue.Quote(propertyName)} is not an animated property ({string.Join(", ", Enum.GetNames<AnimatedProperty>())})");
                var interpolation = (OptionalString(t, tpath, "interpolation") ?? "linear") switch
                {
                    "linear" => Interpolation.Linear,
                    "step" => Interpolation.Step,
                    var other => throw Error(tpath + ".interpolation", $"{MessageValue.Quote(other)} is not linear or step"),
                };
                var keys = new List<Keyframe>();
                Each(t, "keys", tpath, (k, kpath) =>
                {
                    // The array test comes first because GetArrayLength and the indexers throw on
                    // other kinds. A key such as [0.5, 2] sets the value 2 at half a second.
                    if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2
                        || k[0].ValueKind != JsonValueKind.Number || k[1].ValueKind != JsonValueKind.Number)
                        throw Error(kpath, "a key is [time, value]");
                    keys.Add(new Keyframe(k[0].GetSingle(), k[1].GetSingle()));
                });
                // Catches both a missing "keys" array and an empty one, since Each does nothing in
                // either case.
                if (keys.Count == 0)
                    throw Error(tpath + ".keys", "a track needs at least one key");
                // The track is constructed inside the guard too, so whatever its constructor
                // refuses about the keys is reported at this track.
                Guard(tpath, () => clip.AddTrack(new AnimationTrack(property, keys, interpolation)));
            });

            if (e.TryGetProperty("frames", out var frames))
                Frames(clip, frames, Join(path, "frames"));

            Each(e, "events", path, (ev, epath) =>
            {
                Fields(ev, epath, "time", "function", "string", "int", "float");
                var time = Number(ev, epath, "time");
                // Both ends are allowed: an event may sit exactly on the clip's length, and in a
                // clip of length 0 only time 0 passes.
                if (!(time >= 0f) || time > length)
                    throw Error(epath + ".time", $"{time} is outside the clip (0 to {length})");
                var function = String(ev, epath, "function");
                var s = OptionalString(ev, epath, "string");
                var f = OptionalNumber(ev, epath, "float");
                int? i = null;
                // TryGetInt32 is false for fractions such as 1.5 and for values beyond 32 bits, so
                // neither is rounded or cut. The kind test must precede it because it throws on
                // non-numbers.
                if (ev.TryGetProperty("int", out var iv))
                    i = iv.ValueKind == JsonValueKind.Number && iv.TryGetInt32(out var n) ? n : throw Error(epath + ".int", "not an integer");
                // Counts the arguments given: a string and an int make 2 and are refused, while
                // none at all is fine and leads to the plain event below.
                if ((s is not null ? 1 : 0) + (i is not null ? 1 : 0) + (f is not null ? 1 : 0) > 1)
                    throw Error(epath, "an event has at most one argument");
                clip.AddEvent(s is not null ? AnimationEvent.WithString(time, function, s)
                    : i is not null ? AnimationEvent.WithInt(time, function, i.Value)
                    : f is not null ? AnimationEvent.WithFloat(time, function, f.Value)
                    : new AnimationEvent(time, function));
            });
            return clip;
        }

        private void Frames(AnimationClip clip, JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Error(path, "frames is an object");
            Fields(e, path, "sprites", "frameRate", "times");
            // Keeps the order of the file and allows repeats, so one sprite may appear as several
            // frames.
            var list = new List<Sprite>();
            Each(e, "sprites", path, (s, spath) =>
            {
                if (s.ValueKind != JsonValueKind.String)
                    throw Error(spath, "a sprite name is a string");
                var name = s.GetString()!;
                try
                {
                    // Resolves the sprite while the file is being read, so a missing image fails
                    // the load at "sprites[i]" and not later during playback.
                    list.Add(library.sprites(name));
                }
                catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException)
                {
                    throw Error(spath, $"sprite {MessageValue.Quote(name)} cannot be loaded: {ex.Message}", ex);
                }
            });
            if (list.Count == 0)
                throw Error(path + ".sprites", "a frame track needs at least one sprite");
            var rate = OptionalNumber(e, path, "frameRate");
            var hasTimes = e.TryGetProperty("times", out _);
            // True when both are missing or both are given. With frameRate 12 and no times it
            // compares false with true, and the clip is accepted.
            if ((rate is null) == !hasTimes)
                throw Error(path, "give one of \"frameRate\" or \"times\"");
            if (rate is { } r)
            {
                Guard(path + ".frameRate", () => clip.SetFrames(list, r));
                return;
            }

            var times = new List<float>();
            // Only the kind of each entry is tested here; what SetFrames refuses about the list as
            // a whole is reported at ".times".
            Each(e, "times", path, (t, tpath) =>
                times.Add(t.ValueKind == JsonValueKind.Number ? t.GetSingle() : throw Error(tpath, "a frame time is a number")));
            Guard(path + ".times", () => clip.SetFrames(list, times));
        }

        /// <summary>
        /// Calls back for each item with a path such as "transitions[2]". A missing array counts as
        /// empty, so a caller that needs entries must check for them afterwards.
        /// </summary>
        private void Each(JsonElement owner, string name, string path, Action<JsonElement, string> each)
        {
            if (!owner.TryGetProperty(name, out var array))
                return;
            var p = Join(path, name);
            if (array.ValueKind != JsonValueKind.Array)
                throw Error(p, "must be an array");
            var i = 0;
            foreach (var item in array.EnumerateArray())
            {
                each(item, $"{p}[{i}]");
                i++;
            }
        }

        private JsonElement Required(JsonElement owner, string path, string name) =>
            owner.TryGetProperty(name, out var v) ? v : throw Error(Join(path, name), "missing");

        /// <summary>
        /// Null from the optional reader can only mean absent, so "missing" is the right message; a
        /// wrong kind has already thrown there.
        /// </summary>
        private string String(JsonElement owner, string path, string name) =>
            OptionalString(owner, path, name) ?? throw Error(Join(path, name), "missing");

        private string? OptionalString(JsonElement owner, string path, string name)
        {
            if (!owner.TryGetProperty(name, out var v))
                return null;
            // A field that is present must hold text: null, "" and a number are all errors and not
            // the same as leaving the field out.
            return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw Error(Join(path, name), "must be a non-empty string");
        }

        private float Number(JsonElement owner, string path, string name) =>
            OptionalNumber(owner, path, name) ?? throw Error(Join(path, name), "missing");

        private float? OptionalNumber(JsonElement owner, string path, string name)
        {
            if (!owner.TryGetProperty(name, out var v))
                return null;
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Error(Join(path, name), "must be a number");
        }

        /// <summary>
        /// Returns null for an absent field so that each caller can apply its own default, or tell
        /// absent from false.
        /// </summary>
        private bool? OptionalBool(JsonElement owner, string path, string name)
        {
            if (!owner.TryGetProperty(name, out var v))
                return null;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(Join(path, name), "must be true or false"),
            };
        }

        /// <summary>Refuses unknown fields: a misspelt field would otherwise be silently ignored.</summary>
        private void Fields(JsonElement e, string path, params string[] allowed)
        {
            // The field readers rely on this check, because TryGetProperty throws on a non-object.
            // Call Fields on an element before reading from it.
            if (e.ValueKind != JsonValueKind.Object)
                throw Error(path, "must be an object");
            foreach (var p in e.EnumerateObject())
            {
                // The comparison is exact, so "Speed" is refused where "speed" is expected.
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw Error(Join(path, p.Name), $"unknown field (expected one of {string.Join(", ", allowed)})");
            }
        }

        /// <summary>
        /// Runs the delegate at once and turns argument and state exceptions of the model classes
        /// into an error with this path. AnimationDataException derives directly from Exception, so
        /// an error already located inside the delegate is not wrapped again.
        /// </summary>
        private void Guard(string path, Action build)
        {
            try
            {
                build();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                throw Error(path, e.Message, e);
            }
        }

        /// <summary>
        /// "states[1]" and "clip" give "states[1].clip"; at the root the name stands alone, without
        /// a leading dot.
        /// </summary>
        private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        /// <summary>
        /// Returns the exception without throwing it, so callers can use it in throw expressions
        /// after ?? and in switch arms.
        /// </summary>
        private AnimationDataException Error(string field, string problem, Exception? inner = null) => new(file, field, problem, inner);
    }
}
