/*
 * Loads the JSON files of a data folder into typed assets in two passes. LoadFolder first parses
 * each file, finds its kind and registers an empty named asset, then fills the assets through
 * DataReader; since names are registered before any field is read, assets may refer to each other
 * in any order, even in a circle. The name table lives in the shared DataContext, while load order
 * and file paths are kept here. Folder kinds must be mapped before loading, and NotifyLoaded comes
 * after it. The static methods at the end go the other way and write template JSON for a kind.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Data;

/// <summary>
/// Every designer asset under assets/data: one JSON file an asset, the file name its object name. The kind
/// comes from "$kind" in the file, else from its folder. References resolve after all files are read.
/// </summary>
public sealed class AssetDatabase
{
    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Keys are folders relative to the data root with '/' separators, compared case-sensitively,
    /// such as "quests/side"; KindOf looks them up in that form.
    /// </summary>
    private readonly Dictionary<string, Type> folderKinds = new(StringComparer.Ordinal);
    private readonly List<DataAsset> ordered = new();
    private readonly Dictionary<DataAsset, string> files = new();

    public AssetDatabase(DataContext context)
    {
        Context = context;
    }

    public DataContext Context { get; }

    public IReadOnlyList<DataAsset> All => ordered;

    /// <summary>Assets in a folder without "$kind" are of this kind.</summary>
    public void MapFolder(string folder, Type kind) => folderKinds[folder] = kind;

    public string? FileOf(DataAsset asset) => files.TryGetValue(asset, out var f) ? f : null;

    /// <summary>
    /// A missing name and an asset of another type both end in this exception; Find gives null in
    /// both cases and suits callers that can do without the asset.
    /// </summary>
    public T Get<T>(string name) where T : DataAsset =>
        Context.Assets.TryGetValue(name, out var a) && a is T t ? t : throw new KeyNotFoundException($"No {typeof(T).Name} named {MessageValue.Quote(name)}.");

    public T? Find<T>(string name) where T : DataAsset => Context.Assets.TryGetValue(name, out var a) ? a as T : null;

    public IEnumerable<T> OfType<T>() where T : DataAsset
    {
        foreach (var a in ordered)
        {
            if (a is T t)
                yield return t;
        }
    }

    /// <summary>
    /// Loads every asset file under the folder; throws <see cref="DataException"/> on the first broken one,
    /// or, with <paramref name="report"/>, hands each to it and goes on with the next file (validation).
    /// </summary>
    public void LoadFolder(string dataRoot, Action<DataException>? report = null)
    {
        var pending = new List<(DataAsset Asset, JsonDocument Json, string File)>();
        var paths = Directory.Exists(dataRoot) ? Directory.GetFiles(dataRoot, "*.json", SearchOption.AllDirectories) : [];
        // GetFiles promises no order; sorting fixes the load order and which of two files with the
        // same name is reported as the duplicate.
        Array.Sort(paths, StringComparer.Ordinal);
        try
        {
            foreach (var path in paths)
            {
                // Messages show the path from the parent of the data root: with root
                // "assets/data", the file "assets/data/quests/a.json" becomes
                // "data/quests/a.json".
                var rel = Path.GetRelativePath(Path.GetDirectoryName(dataRoot.TrimEnd('/', '\\')) ?? dataRoot, path).Replace('\\', '/');
                // Relative to the root itself, so the same file gives "quests"; a file directly in
                // the root gives ".", for which KindOf finds no folder kind.
                var folder = Path.GetRelativePath(dataRoot, Path.GetDirectoryName(path)!).Replace('\\', '/');
                var name = Path.GetFileNameWithoutExtension(path);
                JsonDocument doc;
                try
                {
                    doc = JsonDocument.Parse(File.ReadAllBytes(path), JsonOptions);
                }
                catch (JsonException e)
                {
                    var error = new DataException(rel, "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
                    if (Report(error, report))
                        continue;
                    throw error;
                }

                try
                {
                    var kind = KindOf(doc.RootElement, folder, rel);
                    var asset = Create(kind, name, rel);
                    // Names must be unique across all folders, because references carry only the
                    // name: "quests/intro.json" and "levels/intro.json" collide.
                    if (Context.Assets.TryGetValue(name, out var other))
                        throw new DataException(rel, "", $"another asset is already named {MessageValue.Quote(name)} ({FileOf(other)}).");
                    Context.Assets[name] = asset;
                    ordered.Add(asset);
                    files[asset] = rel;
                    // The document stays open, as its elements are only readable until it is
                    // disposed and the second pass still needs them.
                    pending.Add((asset, doc, rel));
                }
                catch (DataException e) when (Report(e, report))
                {
                    doc.Dispose();
                }
            }

            // By now the accepted names are all registered. An asset whose filling fails here is
            // reported but stays registered with the fields set so far, so references to it from
            // other assets still resolve.
            foreach (var (asset, json, file) in pending)
            {
                try
                {
                    Populate(asset, json.RootElement, file);
                }
                catch (DataException e) when (Report(e, report))
                {
                }
            }
        }
        finally
        {
            foreach (var p in pending)
                p.Json.Dispose();
        }
    }

    /// <summary>
    /// Also serves as an exception filter: with a reporter it hands over the error and returns
    /// true, so the catch swallows it; without one it returns false and the exception travels on to
    /// the caller.
    /// </summary>
    private static bool Report(DataException e, Action<DataException>? report)
    {
        report?.Invoke(e);
        return report is not null;
    }

    /// <summary>Fills one asset; whatever goes wrong inside is an error of this file.</summary>
    private void Populate(DataAsset asset, JsonElement json, string file)
    {
        try
        {
            DataReader.Populate(asset, json, Context, file);
        }
        catch (Exception e) when (e is not DataException and (InvalidOperationException or FormatException or ArgumentException or IOException or KeyNotFoundException or IndexOutOfRangeException or NullReferenceException or InvalidCastException or OverflowException))
        {
            throw new DataException(file, "", e.Message, e);
        }
    }

    /// <summary>Adds an asset built in code (tests, generated data).</summary>
    public void Add(DataAsset asset)
    {
        Context.Assets[asset.Name] = asset;
        ordered.Add(asset);
    }

    /// <summary>Lets every asset finish itself once all references are resolved.</summary>
    public void NotifyLoaded(EngineLog log)
    {
        // Runs in load order; an OnLoaded that adds assets would change the list under this loop
        // and make it throw.
        foreach (var a in ordered)
            a.OnLoaded(log);
    }

    /// <summary>Runs every asset's designer-time checks; returns the number of errors logged.</summary>
    public int Validate(EngineLog log)
    {
        // The log may already hold errors, so the result is a difference: 2 before and 5 after
        // gives 3.
        var before = log.Errors;
        foreach (var a in ordered)
        {
            try
            {
                // The asset's own messages are fixed texts; the file in front says which asset.
                var file = FileOf(a) ?? a.Name;
                using var named = new EngineLog { WriteToConsole = false };
                // Must be attached before OnValidate runs, or the asset's messages would not reach
                // the shared log.
                named.Written += (level, text) => log.Write(level, $"{file}: {text}");
                a.OnValidate(named);
            }
            catch (Exception e)
            {
                log.Error($"{FileOf(a) ?? a.Name}: validation failed: {e.Message}");
            }
        }

        return log.Errors - before;
    }

    private Type KindOf(JsonElement root, string folder, string file)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new DataException(file, "", "an asset file holds one JSON object.");
        // "$kind" in the file wins over the folder; an unknown name is an error and does not fall
        // back to the folder.
        if (root.TryGetProperty(DataReader.KindMember, out var k))
        {
            if (k.ValueKind != JsonValueKind.String)
                throw new DataException(file, DataReader.KindMember, "expected a string naming the asset kind.");
            var kindName = k.GetString() ?? "";
            return Context.Types.AssetKind(kindName) ?? throw new DataException(file, DataReader.KindMember, $"unknown asset kind {MessageValue.Quote(kindName)}.");
        }

        // Climbs from the file's folder towards the root and takes the nearest mapping: for
        // "quests/side" it tries "quests/side", then "quests", then stops at the empty string.
        for (var f = folder; f.Length > 0 && f != "."; f = Path.GetDirectoryName(f)?.Replace('\\', '/') ?? "")
        {
            if (folderKinds.TryGetValue(f, out var kind))
                return kind;
        }

        throw new DataException(file, DataReader.KindMember, "the asset kind is not given and its folder has none.");
    }

    private static readonly System.Reflection.PropertyInfo NameProperty = typeof(DataAsset).GetProperty(nameof(DataAsset.Name))!;

    private static DataAsset Create(Type kind, string name, string file)
    {
        if (kind.IsAbstract)
            throw new DataException(file, DataReader.KindMember, $"{kind.Name} is abstract; name a concrete kind.");
        var asset = (DataAsset)Activator.CreateInstance(kind, nonPublic: true)!;
        // Name is init-only and the instance comes from Activator, not from an initializer, so it
        // is set through the property's setter.
        PropertySetter.For(NameProperty).Set(asset, name);
        return asset;
    }

    /// <summary>The JSON of a new asset of a kind with its default values, for --create-asset.</summary>
    public static string DefaultJson(Type kind)
    {
        var asset = Activator.CreateInstance(kind, nonPublic: true)!;
        using var stream = new MemoryStream();
        // This block ends before ToArray because the writer buffers, and its disposal flushes the
        // rest into the stream.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString(DataReader.KindMember, kind.Name);
            foreach (var p in DataReader.WritableProperties(kind).Values.OrderBy(p => p.MetadataToken))
            {
                // The file name supplies the name; a "name" member in the file would overwrite the
                // one Create set.
                if (p.Name == nameof(DataAsset.Name) && p.DeclaringType == typeof(DataAsset))
                    continue;
                // MaxHealth is written as "maxHealth"; it reads back because member lookup ignores
                // case.
                w.WritePropertyName(char.ToLowerInvariant(p.Name[0]) + p.Name[1..]);
                WriteDefault(w, p.PropertyType, p.GetValue(asset));
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void WriteDefault(Utf8JsonWriter w, Type type, object? value)
    {
        // The value's runtime type picks the form. Strings must come before the IEnumerable case,
        // or they would be written as a list of characters.
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case float f: w.WriteNumberValue(f); return;
            case double d: w.WriteNumberValue(d); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vec2 v:
                w.WriteStartArray();
                w.WriteNumberValue(v.X);
                w.WriteNumberValue(v.Y);
                w.WriteEndArray();
                return;
            case Rgba c: w.WriteStringValue("#" + c.ToHexRgb() + Rgba.ToByte(c.A).ToString("X2", CultureInfo.InvariantCulture)); return;
            case DataAsset a: w.WriteStringValue(a.Name); return;
            case Sprite sp: w.WriteStringValue(sp.Name); return;
            case GameObject or Component: w.WriteNullValue(); return;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list)
                    WriteDefault(w, item?.GetType() ?? typeof(object), item);
                w.WriteEndArray();
                return;
        }

        if (type.IsClass)
        {
            w.WriteStartObject();
            foreach (var p in DataReader.WritableProperties(value.GetType()).Values.OrderBy(p => p.MetadataToken))
            {
                w.WritePropertyName(char.ToLowerInvariant(p.Name[0]) + p.Name[1..]);
                WriteDefault(w, p.PropertyType, p.GetValue(value));
            }

            w.WriteEndObject();
            return;
        }

        w.WriteNullValue();
    }

    /// <summary>The create paths designers use ("Quorvex/…") mapped to kinds, from the kinds' attributes.</summary>
    public static Dictionary<string, (Type Kind, string DefaultFileName)> CreatePaths(TypeRegistry types)
    {
        var map = new Dictionary<string, (Type, string)>(StringComparer.Ordinal);
        foreach (var t in types.AssetKinds)
        {
            // The attribute is declared as not inherited, so a subclass needs its own to be
            // listed; of two kinds with the same path the later one stays.
            var attr = t.GetCustomAttribute<CreateAssetAttribute>();
            if (attr is not null)
                map[attr.MenuPath] = (t, attr.FileName);
        }

        return map;
    }
}
