/*
 * Compares the translation keys in use with the rows of the shipped table. Keys come from two
 * sources: string literals found by scanning the C# sources, and the loaded game's assets and
 * object trees. Table parses the file strictly and fails on a malformed or repeated row, so the
 * later checks can rely on its contents. A second test checks that the font has a glyph for each
 * printable character in the texts.
 */
using System.Text.RegularExpressions;
using Quorvex.Engine.Scene;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Localization;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Localization;

/// <summary>Every key the code and the designer data ask for has a text in both languages.</summary>
public sealed partial class TranslationTableTests
{
    private static readonly System.Buffers.SearchValues<char> PolishLetters = System.Buffers.SearchValues.Create("ąćęłńóśźż");

    /// <summary>
    /// Matches a complete string literal made of a known prefix, a dot and a name; group 1 leaves
    /// out the quotes. Keys put together at run time do not match, and a new prefix must be added
    /// here to be checked.
    /// </summary>
    [GeneratedRegex("\"((?:sui|stm|ita|help|tier|cmn)\\.[A-Za-z0-9_]+)\"")]
    private static partial Regex CodeKey();

    private static Dictionary<string, (string En, string Pl)> Table()
    {
        var rows = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        var lines = File.ReadAllLines(Path.Combine(GameHarness.RepoAssets, "translations.txt"));
        Assert.Equal("key;en;pl", lines[0]);
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0 || line[0] == '/')
                continue;
            var f = line.Split(';');
            // Exactly three fields are required, so a semicolon inside a text breaks its row.
            Assert.True(f.Length == 3, "broken row: " + line);
            Assert.True(rows.TryAdd(f[0], (f[1], f[2])), "repeated key: " + f[0]);
        }

        return rows;
    }

    private static IEnumerable<string> KeysInCode()
    {
        var src = Path.GetFullPath(Path.Combine(GameHarness.RepoAssets, "..", "src", "Quorvex"));
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in CodeKey().Matches(File.ReadAllText(file)))
                yield return m.Groups[1].Value;
        }
    }

    private static IEnumerable<string> KeysInData(GameHarness game)
    {
        foreach (var asset in game.Game.Assets.All)
        {
            // The checks are independent, so one asset can yield several keys, such as a name and
            // a tip. Repeats are dropped by the caller.
            if (asset is ITranslationKeySource source)
            {
                foreach (var k in source.TranslationKeys)
                    yield return k;
            }

            if (asset is DrillParameterAsset p)
                yield return p.NameKey;
            if (asset is CollectableAsset c)
                yield return c.NameKey;
            // Only things with a tip need this key, which is built from the asset name: "Rock"
            // asks for "tip.Rock".
            if (asset is InteractableAsset { HasTip: true } i)
                yield return "tip." + i.Name;
        }

        foreach (var root in game.Game.Roots)
        {
            // Inactive objects are included, since screens that start hidden have texts too.
            foreach (var source in root.GetComponentsInChildren<ITranslationKeySource>(includeInactive: true))
            {
                foreach (var k in source.TranslationKeys)
                    yield return k;
            }
        }
    }

    [Fact]
    public void Every_key_asked_for_has_an_english_and_a_polish_text()
    {
        var table = Table();
        using var game = new GameHarness();
        // Both key sources are lazy; ToList runs them here, and the ordinal sort keeps failure
        // messages stable.
        var asked = KeysInCode().Concat(KeysInData(game)).Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();
        Assert.Contains("sui.Click_0_XToUnlock", table.Keys);
        var missing = asked.Where(k => !table.ContainsKey(k)).ToList();
        // Has to pass before the next query, whose table[k] would throw on a missing key.
        Assert.True(missing.Count == 0, "missing keys: " + string.Join(", ", missing));
        var untranslated = asked.Where(k => table[k].En.Length == 0 || table[k].Pl.Length == 0).ToList();
        Assert.True(untranslated.Count == 0, "texts missing in a language: " + string.Join(", ", untranslated));
    }

    [Fact]
    public void Polish_texts_use_their_letters_and_the_font_has_them()
    {
        var table = Table();
        // One Polish letter anywhere is enough; it shows that the file was decoded with its
        // accents intact.
        Assert.Contains(table.Values, v => v.Pl.AsSpan().ContainsAny(PolishLetters));
        using var game = new GameHarness();
        var glyphs = game.Game.Data.FontCodepoints.ToHashSet();
        // Characters below 32 are control characters and need no glyph. Distinct reports each
        // absent character once.
        var absent = table.Values.SelectMany(v => v.En + v.Pl).Where(ch => ch >= 32 && !glyphs.Contains(ch)).Distinct().ToList();
        Assert.Empty(absent);
    }
}
