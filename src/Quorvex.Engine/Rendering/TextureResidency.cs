using System.Text.Json;
using Quorvex.Engine.Data;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// Designer data: which images stay on the GPU for the whole process and which each screen needs. Entering a
/// screen loads its images ahead of their first draw and, when memory matters (more than
/// <see cref="ReleaseAboveBytes"/> loaded), releases the loaded images that neither it nor the resident list
/// names. A pattern names images under sprites/ without ".png": "ui/Logo" is one image, "effects/" a whole
/// folder, "ui/Curtain*" every image whose name starts so.
/// </summary>
public sealed class TextureResidency
{
    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public TextureResidency(IReadOnlyList<string> resident, IReadOnlyDictionary<string, IReadOnlyList<string>> screens, long releaseAboveBytes = 0, IReadOnlyList<string>? heldByGame = null)
    {
        Resident = resident;
        Screens = screens;
        ReleaseAboveBytes = releaseAboveBytes;
        HeldByGame = heldByGame ?? [];
    }

    /// <summary>Images the game loads ahead and releases itself, while it draws them; named so that none goes unlisted.</summary>
    public IReadOnlyList<string> HeldByGame { get; }

    public IReadOnlyList<string> Resident { get; }

    /// <summary>Images each screen loads behind the curtain, by the screen's name.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> Screens { get; }

    /// <summary>Loaded texture memory (mip chains included) below which nothing is released; 0 releases always.</summary>
    public long ReleaseAboveBytes { get; }

    public static bool Matches(string pattern, string image)
    {
        if (pattern.EndsWith('/'))
            return image.StartsWith(pattern, StringComparison.Ordinal);
        var star = pattern.IndexOf('*');
        if (star >= 0)
        {
            return image.Length >= pattern.Length - 1
                && image.StartsWith(pattern.AsSpan(0, star), StringComparison.Ordinal)
                && image.EndsWith(pattern.AsSpan(star + 1), StringComparison.Ordinal);
        }

        return string.Equals(pattern, image, StringComparison.Ordinal);
    }

    public bool IsResident(string image) => AnyMatches(Resident, image);

    public bool IsHeldByGame(string image) => AnyMatches(HeldByGame, image);

    /// <summary>Whether the image should be on the GPU while <paramref name="screen"/> is shown (null: before any screen).</summary>
    public bool IsWanted(string image, string? screen) =>
        IsResident(image) || (screen is not null && Screens.TryGetValue(screen, out var list) && AnyMatches(list, image));

    /// <summary>Whether any list names the image.</summary>
    public bool IsNamed(string image)
    {
        if (IsResident(image) || AnyMatches(HeldByGame, image))
            return true;
        foreach (var list in Screens.Values)
        {
            if (AnyMatches(list, image))
                return true;
        }

        return false;
    }

    private static bool AnyMatches(IReadOnlyList<string> patterns, string image)
    {
        foreach (var p in patterns)
        {
            if (Matches(p, image))
                return true;
        }

        return false;
    }

    /// <summary>Patterns that match none of <paramref name="images"/>, as "field: pattern" (a typo loads nothing).</summary>
    public IEnumerable<(string Field, string Pattern)> PatternsMatchingNothing(IReadOnlyCollection<string> images)
    {
        foreach (var p in Resident)
        {
            if (!images.Any(i => Matches(p, i)))
                yield return ("resident", p);
        }

        foreach (var (screen, list) in Screens)
        {
            foreach (var p in list)
            {
                if (!images.Any(i => Matches(p, i)))
                    yield return ("screens." + screen, p);
            }
        }

        foreach (var p in HeldByGame)
        {
            if (!images.Any(i => Matches(p, i)))
                yield return ("heldByGame", p);
        }
    }

    /// <summary>Reads the designer file; throws <see cref="DataException"/> naming the file and the field.</summary>
    public static TextureResidency Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new DataException(file, "", $"not valid JSON (line {(e.LineNumber ?? 0) + 1})", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new DataException(file, "", "an object with \"resident\" and \"screens\" is expected");
            var resident = root.TryGetProperty("resident", out var r) ? Patterns(r, file, "resident") : [];
            var heldByGame = root.TryGetProperty("heldByGame", out var g) ? Patterns(g, file, "heldByGame") : [];
            var screens = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
            if (root.TryGetProperty("screens", out var s))
            {
                if (s.ValueKind != JsonValueKind.Object)
                    throw new DataException(file, "screens", "an object of screen names and image lists is expected");
                foreach (var screen in s.EnumerateObject())
                    screens[screen.Name] = Patterns(screen.Value, file, "screens." + screen.Name);
            }

            long above = 0;
            if (root.TryGetProperty("releaseAboveMegabytes", out var m))
            {
                if (m.ValueKind != JsonValueKind.Number || !m.TryGetDouble(out var mb) || !double.IsFinite(mb) || mb < 0 || mb > 1 << 20)
                    throw new DataException(file, "releaseAboveMegabytes", "a number of megabytes from 0 up is expected");
                above = (long)(mb * 1024 * 1024);
            }

            return new TextureResidency(resident, screens, above, heldByGame);
        }
    }

    private static string[] Patterns(JsonElement e, string file, string field)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw new DataException(file, field, "a list of image names is expected");
        var list = new List<string>();
        foreach (var item in e.EnumerateArray())
        {
            var p = item.ValueKind == JsonValueKind.String ? item.GetString()! : "";
            if (p.Length == 0 || p == "*" || p == "/" || p.Contains('\\') || p.Contains("..", StringComparison.Ordinal) || p.StartsWith('/') || p.EndsWith(".png", StringComparison.Ordinal)
                || p.IndexOf('*') is var star && star >= 0 && (star != p.LastIndexOf('*') || p.IndexOf('/', star) >= 0))
                throw new DataException(file, field, $"{MessageValue.Quote(item.ToString())} is not an image name under sprites/ (\"ui/Logo\", \"effects/\", \"ui/Curtain*\" or \"components/*_Icon\", no \".png\")");
            list.Add(p);
        }

        return [.. list];
    }
}
