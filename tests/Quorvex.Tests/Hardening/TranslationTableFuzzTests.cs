using Quorvex.Engine;
using Quorvex.Engine.Storage;
using Quorvex.Engine.Tests.Hardening;
using Quorvex.Localization;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Hardening;

/// <summary>
/// A mutated translation table either prepares or stops with a <see cref="TranslationFileException"/>
/// naming its file and a line; whatever prepares translates every key it holds without failing.
/// </summary>
public sealed class TranslationTableFuzzTests : IDisposable
{
    [Fact]
    public void Mutated_tables_prepare_or_name_the_broken_line()
    {
        // The head of the shipped table keeps each case small; the cut is made at a line's end.
        var shipped = File.ReadAllText(Path.Combine(GameHarness.RepoAssets, "translations.txt"));
        var seed = shipped[..(shipped.IndexOf('\n', Math.Min(shipped.Length - 1, 3000)) + 1)];
        var mutator = new Mutator(1187, Mutator.Utf8("\n", "\r\n", "\r", ";", ";;", "/", "{", "}", "{0}", "{1", "{99}", "{0,2000000}", "\0", "\uFEFF", "ł", " ", "key;en;pl\n"));
        var (prepared, refused) = (0, 0);
        for (var i = 0; i < 1500; i++)
        {
            var text = mutator.Mutate(seed);
            var log = new EngineLog { WriteToConsole = false };
            var store = new KeyValueStore(null, log);
            store.SetInt(Translator.LanguageKey, i % 3);
            var translator = new Translator();
            try
            {
                translator.Prepare(new TextAsset("translations.txt", text), store, log);
                prepared++;
            }
            catch (TranslationFileException e)
            {
                refused++;
                Assert.Equal("translations.txt", e.File);
                Assert.InRange(e.Line, 1, text.Length);
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i}: {e}\n--- table ---\n{text}");
            }

            foreach (var key in translator.Translations.Keys)
            {
                Assert.NotNull(Translator.Translate(key));
                Assert.NotNull(Translator.Translate(key, "7", "x"));
            }
        }

        Assert.True(prepared > 50 && refused > 50, $"{prepared} prepared, {refused} refused: the mutation misses one side");
    }

    public void Dispose() => Translator.Reset();
}
