/*
 * Turns JSON members into property values by reflection, driven by the declared type of each
 * property. Populate walks the members of one object, looks each up in WritableProperties, has
 * Convert make the value and sets it; Convert picks a converter by type, and ConvertRecord calls
 * Populate again for nested objects, so the two recurse as deep as the data. The field path grows
 * along the way, so an error deep inside can say where it is. The class keeps no state but the
 * property cache; assets, resources and scene objects come from the DataContext, which must be
 * ready before the call.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Data;

/// <summary>
/// Fills objects from JSON: each JSON member names a property (any setter, case-insensitive), found by reflection
/// and set through <see cref="PropertySetter"/>.
/// Asset-typed values are asset names, sprites are sprite names, clips and fonts are paths under assets/,
/// scene objects and components are "@path". Every error names the file and the field.
/// </summary>
public static class DataReader
{
    public const string KindMember = "$kind";

    /// <summary>
    /// Saves repeating the reflection for a type already seen; the cached dictionary is shared by
    /// its callers, who must not change it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, PropertyInfo>> Members = new();

    public static Dictionary<string, PropertyInfo> WritableProperties(Type type) =>
        Members.GetOrAdd(type, static t =>
        {
            var map = new Dictionary<string, PropertyInfo>(StringComparer.OrdinalIgnoreCase);
            // Walks from the type up to its bases and keeps the first property found under a name,
            // so a redeclared one hides the base's. Each level is asked for its own members only,
            // because a private setter of a base class is not visible through the derived type.
            for (var ty = t; ty is not null && ty != typeof(object); ty = ty.BaseType)
            {
                foreach (var p in ty.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // An override that declares only a getter is passed over here, and the base
                    // declaration with the setter is taken later in the walk.
                    if (p.GetIndexParameters().Length > 0 || p.GetSetMethod(true) is null || map.ContainsKey(p.Name))
                        continue;
                    // One public accessor is enough: { get; private set; } can be filled from
                    // data, a wholly private or protected property cannot.
                    if (p.GetGetMethod(true) is not { IsPublic: true } && p.GetSetMethod(true) is not { IsPublic: true })
                        continue;
                    map[p.Name] = p;
                }
            }

            return map;
        });

    /// <summary>
    /// Members absent from the JSON keep the values the constructor gave them. Members are set in
    /// file order, so on an error those before it are already set, and a repeated one ends with its
    /// last value. The path is the prefix for error messages, and skip names members the caller
    /// wants left alone.
    /// </summary>
    public static void Populate(object target, JsonElement json, DataContext context, string file, string path = "", ISet<string>? skip = null)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new DataException(file, path, "expected an object.");
        var props = WritableProperties(target.GetType());
        foreach (var member in json.EnumerateObject())
        {
            if (member.Name.StartsWith('$') || (skip is not null && skip.Contains(member.Name)))
                continue;
            var field = path.Length == 0 ? member.Name : path + "." + member.Name;
            // An unknown member is an error rather than ignored, so that a misspelt field name
            // does not silently leave the default.
            if (!props.TryGetValue(member.Name, out var prop))
                throw new DataException(file, field, $"{target.GetType().Name} has no such field.");
            object? value;
            try
            {
                value = Convert(member.Value, prop.PropertyType, context, file, field);
            }
            catch (DataException)
            {
                throw;
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or IOException or OverflowException or InvalidCastException or KeyNotFoundException)
            {
                throw new DataException(file, field, e.Message, e);
            }

            try
            {
                PropertySetter.For(prop).Set(target, value);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever the setter refuses is named with the file and the field, as a value that cannot be read is.
                throw new DataException(file, field, e.Message, e);
            }
        }
    }

    /// <summary>
    /// The order of the tests matters: known types, assets and resolvers come before the class
    /// fallback near the end, which would otherwise try to build them as plain objects. Errors
    /// other than DataException, such as a resolver's, get their file and field from the catch in
    /// Populate, so a direct caller sees them bare.
    /// </summary>
    public static object? Convert(JsonElement v, Type type, DataContext context, string file, string field)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and nullable values: an int property refuses it, an int?
            // property takes it.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw new DataException(file, field, "cannot be null.");
            return null;
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            type = underlying;

        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Wrong(file, field, "a string");
        if (type == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong(file, field, "true or false");
        // The TryGet call refuses fractions and values out of range, so 1.5 and 3000000000 are
        // both reported as not an integer.
        if (type == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Wrong(file, field, "an integer");
        if (type == typeof(long))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw Wrong(file, field, "an integer");
        if (type == typeof(float))
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Wrong(file, field, "a number");
        if (type == typeof(double))
            return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Wrong(file, field, "a number");
        if (type.IsEnum)
            return ConvertEnum(v, type, file, field);
        if (type == typeof(Vec2))
            return ConvertVec2(v, file, field);
        if (type == typeof(Rgba))
            return ConvertColor(v, file, field);
        if (type == typeof(Sprite))
            return Name(v, file, field) is { } spriteName ? RequireResources(context, file, field).Sprite(spriteName) : null;
        if (type == typeof(AudioClip))
            return ConvertClip(v, context, file, field);
        if (type == typeof(Storage.TextAsset))
            return RequireResources(context, file, field).Text(Name(v, file, field)!);
        // Font size and codepoints are read from the context at this moment, so they must be set
        // before data naming a font is loaded.
        if (type == typeof(Font))
            return RequireResources(context, file, field).Font(Name(v, file, field)!, context.FontBaseSize, context.FontCodepoints, context.FontWantedCodepoints);
        if (typeof(DataAsset).IsAssignableFrom(type))
            return ResolveAsset(v, type, context, file, field);
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
            return ResolveSceneReference(v, type, context, file, field);
        // The lookup is by exact type, so a resolver for a base type does not serve its
        // subclasses.
        if (context.Resolvers.TryGetValue(type, out var resolver))
            return resolver(Name(v, file, field)!);
        if (type.IsArray)
            return ConvertArray(v, type.GetElementType()!, context, file, field);
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            var arg = type.GetGenericArguments()[0];
            // These interfaces are given an array, which implements them; it has a fixed size, so
            // Add on such an IList throws.
            if (def == typeof(IReadOnlyList<>) || def == typeof(IList<>) || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyCollection<>))
                return ConvertArray(v, arg, context, file, field);
            if (def == typeof(List<>))
            {
                var array = ConvertArray(v, arg, context, file, field);
                var list = (IList)Activator.CreateInstance(type, array.Length)!;
                foreach (var item in array)
                    list.Add(item);
                return list;
            }
        }

        if (type.IsClass || (type.IsValueType && !type.IsPrimitive))
            return ConvertRecord(v, type, context, file, field);
        // Number types without a test above, such as byte or short, end here.
        throw new DataException(file, field, $"values of type {type.Name} cannot be read from data.");
    }

    private static Resources RequireResources(DataContext context, string file, string field) =>
        context.Resources ?? throw new DataException(file, field, "resources are not available here.");

    private static string? Name(JsonElement v, string file, string field) =>
        v.ValueKind == JsonValueKind.String ? v.GetString() : throw Wrong(file, field, "a name");

    /// <summary>
    /// A sound is its path under assets/ (loaded into memory), or <c>{ "path": …, "stream": true }</c> for a
    /// long track that plays from its file.
    /// </summary>
    private static AudioClip ConvertClip(JsonElement v, DataContext context, string file, string field)
    {
        string? path = null;
        var stream = false;
        if (v.ValueKind == JsonValueKind.String)
        {
            path = v.GetString();
        }
        else if (v.ValueKind == JsonValueKind.Object)
        {
            foreach (var member in v.EnumerateObject())
            {
                var at = field + "." + member.Name;
                // These names are matched exactly, unlike the case-insensitive fields of Populate,
                // so "Path" is refused.
                switch (member.Name)
                {
                    case "path":
                        path = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : throw Wrong(file, at, "a sound file's path");
                        break;
                    case "stream":
                        stream = member.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? member.Value.GetBoolean() : throw Wrong(file, at, "true or false");
                        break;
                    default:
                        throw new DataException(file, at, "a sound has no such field (it has path and stream).");
                }
            }

            if (path is null)
                throw new DataException(file, field + ".path", "is missing.");
        }
        else
        {
            throw Wrong(file, field, "a sound file's path, or { \"path\": …, \"stream\": true }");
        }

        if (string.IsNullOrEmpty(path))
            throw new DataException(file, field, "names no sound file.");
        return RequireResources(context, file, field).Clip(path, stream);
    }

    private static DataException Wrong(string file, string field, string expected) => new(file, field, $"expected {expected}.");

    private static object ConvertEnum(JsonElement v, Type type, string file, string field)
    {
        // TryParse also accepts digits in a string and comma-separated names, so IsDefined checks
        // the result: with values 0 to 2, "7" parses but is refused. Case counts, so "fire" does
        // not match Fire.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: false, out var e) && Enum.IsDefined(type, e!))
            return e!;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && Enum.IsDefined(type, n))
            return Enum.ToObject(type, n);
        throw new DataException(file, field, $"expected one of {string.Join(", ", Enum.GetNames(type))}.");
    }

    private static Vec2 ConvertVec2(JsonElement v, string file, string field)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
            return new Vec2(v[0].GetSingle(), v[1].GetSingle());
        // In the object form a value that is not a number makes GetSingle throw
        // InvalidOperationException, which Populate turns into an error of this field.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("x", out var x) && v.TryGetProperty("y", out var y))
            return new Vec2(x.GetSingle(), y.GetSingle());
        throw Wrong(file, field, "[x, y]");
    }

    private static Rgba ConvertColor(JsonElement v, string file, string field)
    {
        if (v.ValueKind == JsonValueKind.String && Rgba.TryParseHex(v.GetString(), out var c))
            return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // Three numbers mean an opaque colour: [1, 0.5, 0] gets alpha 1.
            var a = v.GetArrayLength() == 4 ? v[3].GetSingle() : 1f;
            return new Rgba(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), a);
        }

        throw Wrong(file, field, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
    }

    private static Array ConvertArray(JsonElement v, Type element, DataContext context, string file, string field)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw Wrong(file, field, "a list");
        var array = Array.CreateInstance(element, v.GetArrayLength());
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Items go through Convert again, so lists of lists and of objects work; the index
            // joins the path, and a bad second item is reported as "waves[1]".
            array.SetValue(Convert(item, element, context, file, field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]"), i);
            i++;
        }

        return array;
    }

    private static object ConvertRecord(JsonElement v, Type type, DataContext context, string file, string field)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw Wrong(file, field, "an object");
        var concrete = type;
        // "$kind" lets the data choose a subclass of the declared type; without it the declared
        // type itself is created.
        if (v.TryGetProperty(KindMember, out var kind))
        {
            var name = kind.GetString() ?? "";
            concrete = context.Types.RecordType(name) ?? throw new DataException(file, field, $"unknown kind {MessageValue.Quote(name)}.");
            if (!type.IsAssignableFrom(concrete))
                throw new DataException(file, field, $"kind {MessageValue.Quote(name)} is not a {type.Name}.");
        }

        if (concrete.IsAbstract || concrete.IsInterface)
            throw new DataException(file, field, $"{type.Name} needs a \"{KindMember}\".");
        object instance;
        try
        {
            instance = Activator.CreateInstance(concrete, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw new DataException(file, field, $"{concrete.Name} cannot be created from data.");
        }

        // The instance is held as object, so a struct is boxed once and the same box is passed on
        // and returned. Populate skips "$kind" itself because of its '$'.
        Populate(instance, v, context, file, field);
        return instance;
    }

    private static DataAsset ResolveAsset(JsonElement v, Type type, DataContext context, string file, string field)
    {
        var name = Name(v, file, field)!;
        // The asset must be registered already, but it may not be filled yet, since LoadFolder
        // fills assets one after another. A setter should therefore only store the reference;
        // OnLoaded is the place to read its fields.
        if (!context.Assets.TryGetValue(name, out var asset))
            throw new DataException(file, field, $"no asset named {MessageValue.Quote(name)}.");
        if (!type.IsInstanceOfType(asset))
            throw new DataException(file, field, $"asset {MessageValue.Quote(name)} is a {asset.GetType().Name}, not a {type.Name}.");
        return asset;
    }

    private static object ResolveSceneReference(JsonElement v, Type type, DataContext context, string file, string field)
    {
        var text = Name(v, file, field)!;
        if (!text.StartsWith('@'))
            throw new DataException(file, field, "scene references are written \"@Root/Child/Object\".");
        var find = context.FindObject ?? throw new DataException(file, field, "scene references are only allowed in the scene.");
        var go = find(text[1..]) ?? throw new DataException(file, field, $"no scene object {MessageValue.Quote(text[1..])}.");
        if (type == typeof(GameObject))
            return go;
        // The first component that is of the type or derived from it wins, in the order of the
        // object's list.
        foreach (var c in go.Components)
        {
            if (type.IsInstanceOfType(c))
                return c;
        }

        throw new DataException(file, field, $"scene object {MessageValue.Quote(text[1..])} has no {type.Name}.");
    }
}
