using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Data;

/// <summary>
/// Builds scene objects from JSON. An object: {"name", "active", "position", "rotation", "scale", "tag",
/// "use": template, "components": [{"$type": "Label", …fields}], "children": [… or {"include": "file.json"}]}.
/// "rect" is short for a RectTransform component. Templates ("templates" in any scene file) are merged
/// under their users: fields override, components of the same type merge, children merge by name.
/// Every object is built inactive and filled before any component wakes, then activated in file order.
/// The main file may give the canvas ("canvas": {"width", "height"}), which the engine then uses.
/// </summary>
public sealed class SceneLoader
{
    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };

    private readonly World world;
    private readonly DataContext context;
    private readonly string sceneRoot;
    private readonly Dictionary<string, JsonObject> templates = new(StringComparer.Ordinal);
    private readonly List<(Component Component, JsonObject Json, GameObject Owner, string File)> fills = new();

    public SceneLoader(World world, DataContext context, string sceneRoot)
    {
        this.world = world;
        this.context = context;
        this.sceneRoot = sceneRoot;
    }

    /// <summary>False to leave the built objects inactive (designer checks look at the scene without running it).</summary>
    public bool Activate { get; set; } = true;

    /// <summary>Called with the main file's JSON before any object is built (camera and other settings).</summary>
    public Action<JsonObject>? BeforeBuild { get; set; }

    /// <summary>Called with the built, filled, still inactive roots, before any of them wakes (designer checks).</summary>
    public Action<IReadOnlyList<GameObject>>? AfterBuild { get; set; }

    private readonly Dictionary<Component, string> componentFiles = new();

    /// <summary>The scene file a component was described in ("scene/…"), for messages about it.</summary>
    public string? FileOf(Component component) => componentFiles.TryGetValue(component, out var f) ? f : null;

    /// <summary>The top-level JSON of the main scene file, for sections the game reads itself.</summary>
    public JsonObject? Root { get; private set; }

    /// <summary>Loads the scene file and everything it includes; returns the root objects in file order.</summary>
    public List<GameObject> Load(string fileName)
    {
        var root = ReadFile(fileName);
        Root = root;

        // The canvas is the scene's own, set before anything is built or laid out in it.
        if (root["canvas"] is { } canvas)
        {
            using var doc = JsonDocument.Parse(canvas.ToJsonString());
            world.Engine.Canvas = CanvasSize.FromData(doc.RootElement, "scene/" + fileName, "canvas");
        }

        BeforeBuild?.Invoke(root);
        var made = new List<GameObject>();
        foreach (var node in ExpandList(root["objects"], fileName))
            made.Add(Build(node.Json, null, node.File));
        FillAll();
        AfterBuild?.Invoke(made);
        foreach (var go in made)
        {
            if (activeRoots.Remove(go) && Activate)
                go.SetActive(true);
        }

        return made;
    }

    /// <summary>Builds one template as a new inactive object under a parent (for code that makes copies at run time).</summary>
    public JsonObject? Template(string name) => templates.TryGetValue(name, out var t) ? t : null;

    private readonly HashSet<GameObject> activeRoots = new();

    private JsonObject ReadFile(string fileName)
    {
        var path = Path.Combine(sceneRoot, fileName);
        if (!File.Exists(path))
            throw new DataException("scene/" + fileName, "", "file not found.");
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(File.ReadAllText(path), NodeOptions, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new DataException("scene/" + fileName, "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }

        if (node is not JsonObject obj)
            throw new DataException("scene/" + fileName, "", "a scene file holds one JSON object.");
        if (obj["templates"] is JsonObject t)
        {
            foreach (var pair in t)
            {
                if (pair.Value is not JsonObject tj)
                    throw new DataException("scene/" + fileName, "templates." + pair.Key, "expected an object.");
                tj["$file"] = fileName;
                templates[pair.Key] = tj;
            }
        }

        return obj;
    }

    private IEnumerable<(JsonObject Json, string File)> ExpandList(JsonNode? list, string file)
    {
        if (list is null)
            yield break;
        if (list is not JsonArray array)
            throw new DataException("scene/" + file, "objects", "expected a list.");
        foreach (var item in array)
        {
            if (item is not JsonObject o)
                throw new DataException("scene/" + file, "objects", "expected objects.");
            if (o["include"] is JsonValue inc && inc.TryGetValue<string>(out var included))
            {
                var sub = ReadFile(included);
                foreach (var x in ExpandList(sub["objects"], included))
                    yield return x;
            }
            else
            {
                yield return (o, file);
            }
        }
    }

    private JsonObject Resolve(JsonObject json, string file, int depth = 0)
    {
        if (json["use"] is not JsonValue use || !use.TryGetValue<string>(out var name))
            return json;
        if (depth > 16)
            throw new DataException("scene/" + file, "use", "templates use each other in a loop.");
        if (!templates.TryGetValue(name, out var template))
            throw new DataException("scene/" + file, "use", $"no template {MessageValue.Quote(name)}.");
        var baseJson = Resolve(template, file, depth + 1);
        return Merge(baseJson, json, takeUse: false);
    }

    /// <summary>Overrides a base object; a child's own "use" survives unless the override names another.</summary>
    private static JsonObject Merge(JsonObject baseJson, JsonObject over, bool takeUse)
    {
        var result = (JsonObject)baseJson.DeepClone();
        foreach (var pair in over)
        {
            if (pair.Key == "use" && !takeUse)
                continue;
            if (pair.Key == "components" && pair.Value is JsonArray oc && result["components"] is JsonArray bc)
            {
                foreach (var c in oc)
                {
                    var type = c?["$type"]?.GetValue<string>();
                    var match = bc.OfType<JsonObject>().FirstOrDefault(b => b["$type"]?.GetValue<string>() == type);
                    if (match is null)
                    {
                        bc.Add(c!.DeepClone());
                    }
                    else
                    {
                        foreach (var f in (JsonObject)c!)
                            match[f.Key] = f.Value?.DeepClone();
                    }
                }
            }
            else if (pair.Key == "rect" && pair.Value is JsonObject or && result["rect"] is JsonObject br)
            {
                foreach (var f in or)
                    br[f.Key] = f.Value?.DeepClone();
            }
            else if (pair.Key == "children" && pair.Value is JsonArray och && result["children"] is JsonArray bch)
            {
                foreach (var c in och)
                {
                    var cname = c?["name"]?.GetValue<string>();
                    var idx = -1;
                    for (var i = 0; i < bch.Count; i++)
                    {
                        if (cname is not null && bch[i]?["name"]?.GetValue<string>() == cname)
                        {
                            idx = i;
                            break;
                        }
                    }

                    if (idx < 0)
                        bch.Add(c!.DeepClone());
                    else
                        bch[idx] = Merge((JsonObject)bch[idx]!, (JsonObject)c!, takeUse: true);
                }
            }
            else
            {
                result[pair.Key] = pair.Value?.DeepClone();
            }
        }

        return result;
    }

    private GameObject Build(JsonObject raw, GameObject? parent, string file)
    {
        try
        {
            return BuildObject(raw, parent, file);
        }
        catch (Exception e) when (e is not DataException and (InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException or NullReferenceException or InvalidCastException))
        {
            // A value of the wrong kind read outside the field reader: still an error of this file and object.
            var name = raw["name"] is JsonValue v && v.TryGetValue<string>(out var n) ? n : "";
            throw new DataException("scene/" + file, name, e.Message, e);
        }
    }

    private GameObject BuildObject(JsonObject raw, GameObject? parent, string file)
    {
        var json = Resolve(raw, file);
        var name = Text(json, "name", file) ?? throw new DataException("scene/" + file, "name", "every object needs a name.");
        var where = "scene/" + file;
        var go = world.Create(name, parent);
        var active = json["active"] switch
        {
            null => true,
            JsonValue a when a.TryGetValue<bool>(out var b) => b,
            _ => throw new DataException("scene/" + file, name + ".active", "expected true or false."),
        };
        if (parent is null)
        {
            go.SetActive(false);
            if (active)
                activeRoots.Add(go);
        }
        else
        {
            go.SetActive(active);
        }

        var field = name;
        try
        {
            if (json["position"] is JsonArray p)
                go.Transform.LocalPosition = new Vec2(p[0]!.GetValue<float>(), p[1]!.GetValue<float>());
            if (json["rotation"] is JsonValue r)
                go.Transform.LocalRotation = r.GetValue<float>();
            if (json["scale"] is JsonArray s)
                go.Transform.LocalScale = new Vec2(s[0]!.GetValue<float>(), s[1]!.GetValue<float>());
            if (json["tag"] is JsonValue tag)
                go.Tag = tag.GetValue<string>();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or NullReferenceException)
        {
            throw new DataException(where, field, "position, rotation and scale are numbers ([x, y] for vectors).", e);
        }

        if (json["rect"] is JsonObject rect)
        {
            var rt = go.AddComponent<UI.RectTransform>();
            fills.Add((rt, rect, go, where));
        }

        if (json["components"] is JsonArray comps)
        {
            foreach (var c in comps)
            {
                if (c is not JsonObject cj)
                    throw new DataException(where, name + ".components", "expected objects.");
                var typeName = Text(cj, "$type", file, name + ".components") ?? throw new DataException(where, name + ".components", "every component needs a \"$type\".");
                var type = context.Types.ComponentType(typeName) ?? throw new DataException(where, name + "." + typeName, $"unknown component type {MessageValue.Quote(typeName)}.");
                if (type == typeof(UI.RectTransform) && go.GetComponent<UI.RectTransform>() is { } existing)
                {
                    fills.Add((existing, cj, go, where));
                    continue;
                }

                var component = (Component)Activator.CreateInstance(type)!;
                go.AddComponent(component);
                fills.Add((component, cj, go, where));
            }
        }

        foreach (var child in ExpandList(json["children"], file))
            Build(child.Json, go, child.File);
        return go;
    }

    /// <summary>A string member, or null when absent; any other kind of value is an error of this file and field.</summary>
    private static string? Text(JsonObject json, string member, string file, string? field = null) => json[member] switch
    {
        null => null,
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => throw new DataException("scene/" + file, field is null ? member : field + "." + member, "expected a string."),
    };

    private void FillAll()
    {
        var skip = new HashSet<string>(StringComparer.Ordinal) { "$type" };
        foreach (var (component, json, owner, file) in fills)
        {
            componentFiles[component] = file;
            context.FindObject = path => FindRelative(path, owner);
            using var doc = JsonDocument.Parse(json.ToJsonString());
            var field = owner.Path + "." + component.GetType().Name;
            try
            {
                DataReader.Populate(component, doc.RootElement, context, file, field, skip);
            }
            catch (Exception e) when (e is not DataException and (InvalidOperationException or FormatException or ArgumentException or IOException or KeyNotFoundException or IndexOutOfRangeException or NullReferenceException or InvalidCastException))
            {
                throw new DataException(file, field, e.Message, e);
            }
        }

        context.FindObject = path => world.Find(path);
        fills.Clear();
    }

    private GameObject? FindRelative(string path, GameObject owner)
    {
        if (path == ".")
            return owner;
        if (path.StartsWith("./", StringComparison.Ordinal))
            return owner.Find(path[2..]);
        if (path.StartsWith("../", StringComparison.Ordinal))
        {
            var rest = path[3..];
            var next = rest.Length == 0 ? "." : rest.StartsWith("../", StringComparison.Ordinal) ? rest : "./" + rest;
            return owner.Parent is { } p ? FindRelative(next, p) : null;
        }

        return world.Find(path);
    }
}
