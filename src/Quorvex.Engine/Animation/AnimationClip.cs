/*
 * Holds the data of one animation: keyframed float curves, an optional sequence of sprite frames,
 * and timed events that carry at most one argument. A clip is filled through chained add and set
 * calls, each of which checks its input and keeps the order that lookups rely on. Tracks sort
 * their keys and the clip keeps its events sorted, so a time can be found by binary search or an
 * ordered scan. Playback then reads curves through Evaluate and sprites through FrameAt, while the
 * clip itself holds no playing position.
 */
using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.Animation;

/// <summary>What a float track drives. Position is an offset from the object's base position; the rest are absolute.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    Scale,
    ScaleX,
    ScaleY,
    Rotation,
    ColorR,
    ColorG,
    ColorB,
    Alpha,
}

public enum Interpolation
{
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

public readonly record struct Keyframe(float Time, float Value);

/// <summary>A keyframed float curve for one property.</summary>
public sealed class AnimationTrack
{
    /// <summary>
    /// Sorted by time and never empty once the constructor returns; Evaluate depends on both.
    /// </summary>
    private readonly Keyframe[] keys;

    public AnimationTrack(AnimatedProperty property, IEnumerable<Keyframe> keys, Interpolation interpolation = Interpolation.Linear)
    {
        Property = property;
        Interpolation = interpolation;
        // The sort is stable, so keys with equal times keep the order they were given in, which
        // decides the value after a sudden jump.
        this.keys = keys.OrderBy(static k => k.Time).ToArray();
        if (this.keys.Length == 0)
            throw new ArgumentException($"The {property} track has no keys.", nameof(keys));
    }

    public AnimatedProperty Property { get; }
    public Interpolation Interpolation { get; }
    public IReadOnlyList<Keyframe> Keys => keys;

    public float Evaluate(float time)
    {
        var k = keys;
        // Times outside the keys hold the first or last value. Returning here also means that the
        // search below starts with a key on each side of the time.
        if (time <= k[0].Time)
            return k[0].Value;
        var last = k.Length - 1;
        if (time >= k[last].Time)
            return k[last].Value;
        var lo = 0;
        var hi = last;
        // Keeps k[lo].Time <= time < k[hi].Time until the two are neighbours. With keys at 0, 1, 2
        // and 3 and time 1.5, mid 1 raises lo to 1, then mid 2 lowers hi to 2.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }

        var a = k[lo];
        if (Interpolation == Interpolation.Step)
            return a.Value;
        var b = k[hi];
        var span = b.Time - a.Time;
        // Linear blend by the fraction of the gap covered: from (1, 10) to (3, 20) at time 1.5 the
        // fraction is 0.25, giving 12.5. The span test keeps a zero gap from being a divisor.
        return span <= 0f ? b.Value : a.Value + ((b.Value - a.Value) * ((time - a.Time) / span));
    }
}

public enum EventArgumentKind
{
    None,
    String,
    Int,
    Float,
}

/// <summary>At <see cref="Time"/> seconds, calls <see cref="Function"/> on the object's components.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function)
    {
        if (string.IsNullOrWhiteSpace(function))
            throw new ArgumentException("An event needs a function name.", nameof(function));
        Time = time;
        Function = function;
    }

    public float Time { get; }
    public string Function { get; }
    /// <summary>
    /// Only the With... factories set this, together with the matching argument, so the kind tells
    /// which argument property to read. The plain constructor leaves it at None.
    /// </summary>
    public EventArgumentKind ArgumentKind { get; private init; }
    public string StringArgument { get; private init; } = "";
    public int IntArgument { get; private init; }
    public float FloatArgument { get; private init; }

    public static AnimationEvent WithString(float time, string function, string argument) =>
        new(time, function) { ArgumentKind = EventArgumentKind.String, StringArgument = argument };

    public static AnimationEvent WithInt(float time, string function, int argument) =>
        new(time, function) { ArgumentKind = EventArgumentKind.Int, IntArgument = argument };

    public static AnimationEvent WithFloat(float time, string function, float argument) =>
        new(time, function) { ArgumentKind = EventArgumentKind.Float, FloatArgument = argument };
}

/// <summary>
/// Designer data: a length, whether it loops, float tracks, an optional sprite-frame track and events.
/// Build it completely before an animator plays it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();
    private Sprite[] frames = [];
    private float[] frameTimes = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        // Written as a negated comparison so that NaN, which fails every comparison, is refused
        // too.
        if (!(length >= 0f) || float.IsInfinity(length))
            throw new ArgumentException($"Clip \"{name}\" needs a length of zero or more seconds, not {length}.", nameof(length));
        Name = name;
        Length = length;
        // A clip of zero length never loops, because wrapping its time would divide by the length
        // and make no progress.
        Loop = loop && length > 0f;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public IReadOnlyList<Sprite> Frames => frames;

    /// <summary>Start time of each frame, ascending from 0.</summary>
    public IReadOnlyList<float> FrameTimes => frameTimes;

    internal List<AnimationTrack> TrackList => tracks;
    internal List<AnimationEvent> EventList => events;
    /// <summary>
    /// These flags are raised by AddTrack and tell the animator which groups of properties it may
    /// write, so the others stay untouched.
    /// </summary>
    internal bool AnimatesPosition { get; private set; }
    internal bool AnimatesScale { get; private set; }
    internal bool AnimatesRotation { get; private set; }
    internal bool AnimatesColor { get; private set; }
    internal bool AnimatesAlpha { get; private set; }

    public AnimationClip AddTrack(AnimationTrack track)
    {
        // One track per property, so no two curves compete for a value. The check comes before the
        // add, so a refused track leaves the clip as it was.
        for (var i = 0; i < tracks.Count; i++)
        {
            if (tracks[i].Property == track.Property)
                throw new ArgumentException($"Clip \"{Name}\" already has a {track.Property} track.", nameof(track));
        }

        tracks.Add(track);
        switch (track.Property)
        {
            case AnimatedProperty.PositionX or AnimatedProperty.PositionY: AnimatesPosition = true; break;
            case AnimatedProperty.Scale or AnimatedProperty.ScaleX or AnimatedProperty.ScaleY: AnimatesScale = true; break;
            case AnimatedProperty.Rotation: AnimatesRotation = true; break;
            case AnimatedProperty.Alpha: AnimatesAlpha = true; break;
            // The three colour channels land here.
            default: AnimatesColor = true; break;
        }

        return this;
    }

    public AnimationClip AddTrack(AnimatedProperty property, Interpolation interpolation, params Keyframe[] keys) =>
        AddTrack(new AnimationTrack(property, keys, interpolation));

    public AnimationClip AddTrack(AnimatedProperty property, params Keyframe[] keys) =>
        AddTrack(new AnimationTrack(property, keys));

    /// <summary>Frames shown one after another at a fixed rate, the first at time 0.</summary>
    public AnimationClip SetFrames(IReadOnlyList<Sprite> sprites, float frameRate)
    {
        if (!(frameRate > 0f))
            throw new ArgumentException($"Clip \"{Name}\": the frame rate must be above 0, not {frameRate}.", nameof(frameRate));
        var times = new float[sprites.Count];
        // At 10 frames per second the start times are 0, 0.1, 0.2 and so on. An empty sprite list
        // gives no times and is refused by the overload called next.
        for (var i = 0; i < times.Length; i++)
            times[i] = i / frameRate;
        return SetFrames(sprites, times);
    }

    /// <summary>Frames with their own start times (ascending; the first is shown from time 0 whatever its time).</summary>
    public AnimationClip SetFrames(IReadOnlyList<Sprite> sprites, IReadOnlyList<float> times)
    {
        if (sprites.Count == 0)
            throw new ArgumentException($"Clip \"{Name}\": the frame track has no sprites.", nameof(sprites));
        if (times.Count != sprites.Count)
            throw new ArgumentException($"Clip \"{Name}\": {sprites.Count} frames but {times.Count} frame times.", nameof(times));
        for (var i = 1; i < times.Count; i++)
        {
            // Equal neighbours are allowed; FrameAt then shows the later of them. The negated test
            // also refuses NaN.
            if (!(times[i] >= times[i - 1]))
                throw new ArgumentException($"Clip \"{Name}\": frame times must not decrease (frame {i}).", nameof(times));
        }

        // Both arrays are copies of equal length, read by the same index, and replace any earlier
        // frame track.
        frames = sprites.ToArray();
        frameTimes = times.ToArray();
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        // Walks back past later events only, so events at the same time fire in the order they
        // were added. Adding time 2 to events at 1, 2 and 3 inserts at index 2.
        var i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time)
            i--;
        events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string function) => AddEvent(new AnimationEvent(time, function));

    /// <summary>The frame shown at a time inside the clip, or null without a frame track.</summary>
    public Sprite? FrameAt(float time)
    {
        var t = frameTimes;
        if (t.Length == 0)
            return null;
        // Frame 0 is the starting answer and its time is never tested, so it also covers times
        // before its own. With starts 0, 0.1 and 0.2, time 0.15 raises lo to 1, lowers hi to 2 and
        // gives frame 1.
        var lo = 0;
        var hi = t.Length;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (t[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }

        return frames[lo];
    }

    public override string ToString() => Name;
}
