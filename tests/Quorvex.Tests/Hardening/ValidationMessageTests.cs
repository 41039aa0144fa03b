/*
 * Breaks one JSON value at a time in a copy of the game's assets and checks what validation logs
 * about it. For each data and scene file, Mutations yields altered texts, each made from the
 * untouched original; the test writes one over the file, calls Validate and inspects the errors.
 * The original is put back before the next file, so that just one file is damaged at any moment.
 * Validate builds a new engine per case, which keeps errors from carrying over.
 */
using System.Text.Json.Nodes;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Storage;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Scenario;
using EngineHost = Quorvex.Engine.Engine;

namespace Quorvex.Tests.Hardening;

/// <summary>
/// Every value of the wrong kind, in every data file and in the scene's first objects, gives --validate
/// errors that each start with the file they are about; no message is a bare exception text.
/// </summary>
public sealed class ValidationMessageTests : IDisposable
{
    private static readonly string[] FilePrefixes = ["data/", "scene/", "sprites/", "sounds/", "music/", "fonts/", "animations/", "translations.txt"];

    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-validate-" + Guid.NewGuid().ToString("N"));

    private string Assets => Path.Combine(dir, "assets");

    [Fact]
    public void A_value_of_the_wrong_kind_anywhere_is_reported_with_its_file()
    {
        // The test overwrites asset files, so it must work on a copy and not on the repository's
        // own.
        GameHarness.CopyRepoAssets(Assets);
        // The list is complete before any file is rewritten, and the ordinal sort gives the same
        // case order on every system.
        var files = Directory.EnumerateFiles(Path.Combine(Assets, "data"), "*.json", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(Assets, "scene"), "*.json", SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal)
            .ToList();
        var cases = 0;
        foreach (var file in files)
        {
            var original = File.ReadAllText(file);
            // Messages and prefixes use forward slashes, so a Windows path has to be converted
            // before it is compared or printed.
            var relative = Path.GetRelativePath(Assets, file).Replace('\\', '/');
            foreach (var (path, wrong) in Mutations(original))
            {
                File.WriteAllText(file, wrong);
                var errors = Validate();
                cases++;

                // A template's field that every user overrides may hold anything; the rest must be reported.
                if (errors.Count == 0 && !relative.EndsWith("templates.json", StringComparison.Ordinal))
                    Assert.Fail($"{relative}: {path} of the wrong kind passed validation");
                foreach (var e in errors)
                {
                    Assert.True(FilePrefixes.Any(p => e.StartsWith(p, StringComparison.Ordinal)), $"{relative} ({path}): the message names no file: {e}");
                    Assert.DoesNotContain("Exception", e);
                }
            }

            File.WriteAllText(file, original);
        }

        // Guards against a pass with nothing tested, for example if the folders held no JSON or
        // Find matched no member.
        Assert.True(cases > 50, $"only {cases} cases");
    }

    /// <summary>The first member (at any depth, not "$kind"-like) holding a string or a number, turned into the other kind.</summary>
    private static IEnumerable<(string Path, string Json)> Mutations(string json)
    {
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        // Up to four cases per file; a name that Find does not meet gives none. For
        // {"$type":"x","size":3} there are two: "$type" becomes 12345, then the null search skips
        // the "$" key and turns size into "not a number".
        foreach (var member in new[] { "$kind", "$type", "name", null })
        {
            // Parsed anew for each case, because the assignment below changes the tree and the
            // damage would otherwise add up.
            var root = JsonNode.Parse(json, documentOptions: options)!;
            var target = Find(root, member);
            if (target is not { } t)
                continue;
            var (parent, key, value) = t;
            parent[key] = value.GetValueKind() == System.Text.Json.JsonValueKind.String ? JsonValue.Create(12345) : JsonValue.Create("not a number");
            yield return (key, root.ToJsonString());
        }
    }

    /// <summary>
    /// Searches depth first, but tests an object's own values before going into its children. A
    /// named member matches a value of any kind; a null name takes the first string or number whose
    /// key does not start with "$". Objects, arrays and JSON null under a key are not values here,
    /// so they never match themselves.
    /// </summary>
    private static (JsonObject Parent, string Key, JsonValue Value)? Find(JsonNode? node, string? member)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o)
                {
                    if (child is JsonValue v && (member is null ? !key.StartsWith('$') && v.GetValueKind() is System.Text.Json.JsonValueKind.String or System.Text.Json.JsonValueKind.Number : key == member))
                        return (o, key, v);
                }

                foreach (var (_, child) in o)
                {
                    if (Find(child, member) is { } found)
                        return found;
                }

                return null;
            case JsonArray a:
                foreach (var child in a)
                {
                    if (Find(child, member) is { } found)
                        return found;
                }

                return null;
            default:
                return null;
        }
    }

    private List<string> Validate()
    {
        var errors = new List<string>();
        using var log = new EngineLog { WriteToConsole = false };
        // The handler must be attached before the engine is built, so that errors logged during
        // its construction are collected too.
        log.Written += (level, text) =>
        {
            if (level == LogLevel.Error)
                errors.Add(text);
        };
        var data = Path.Combine(dir, "data");
        using var engine = new EngineHost(new HeadlessPlatform(), log, new DataFolder(data), new AssetFolder(Assets), new RandomSource(1), new BuildInfo(false, true));
        QuorvexApplication.Validate(engine);
        return errors;
    }

    /// <summary>
    /// A failed cleanup must not turn a passing test red, so an IOException is swallowed; this also
    /// covers a folder that was never created.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
