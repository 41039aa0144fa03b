/*
 * Checks that texts with a count use the right grammatical form, both through the shipped
 * translation table and through the bare rule that picks a form index. Prepare stores the wanted
 * language in a fresh key-value store before it prepares the translator, which reads the language
 * from there. Dispose resets the static translator so that no language leaks into the next test.
 */
using Quorvex.Engine;
using Quorvex.Engine.Storage;
using Quorvex.Localization;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Localization;

/// <summary>Texts with a count read right for 0, 1, 2, 5 and 22 (and Polish's 12–14 exception, at both its ends), from the real table.</summary>
public sealed class PluralTests : IDisposable
{
    private readonly EngineLog log = new() { WriteToConsole = false };

    public void Dispose() => Translator.Reset();

    private void Prepare(TranslationLanguage language)
    {
        var store = new KeyValueStore(null, log);
        // Must come before Prepare below, because the language is taken from the store at that
        // point.
        store.SetInt(Translator.LanguageKey, (int)language);
        var text = File.ReadAllText(Path.Combine(GameHarness.RepoAssets, "translations.txt"));
        new Translator().Prepare(new TextAsset("translations.txt", text), store, log);
    }

    /// <summary>
    /// Two texts are needed to tell the forms apart. English "left" is the same for every count, so
    /// only the first text shows singular against plural; Polish "razy" serves both 2 and 5, so
    /// only the second shows "zostały" against "zostało".
    /// </summary>
    [Theory]
    [InlineData(TranslationLanguage.En, 0, "Tap 0 more times to break through!", "0 left")]
    [InlineData(TranslationLanguage.En, 1, "Tap 1 more time to break through!", "1 left")]
    [InlineData(TranslationLanguage.En, 2, "Tap 2 more times to break through!", "2 left")]
    [InlineData(TranslationLanguage.En, 5, "Tap 5 more times to break through!", "5 left")]
    [InlineData(TranslationLanguage.En, 22, "Tap 22 more times to break through!", "22 left")]
    [InlineData(TranslationLanguage.Pl, 0, "Stuknij jeszcze 0 razy, aby się przebić!", "0 zostało")]
    [InlineData(TranslationLanguage.Pl, 1, "Stuknij jeszcze 1 raz, aby się przebić!", "1 został")]
    [InlineData(TranslationLanguage.Pl, 2, "Stuknij jeszcze 2 razy, aby się przebić!", "2 zostały")]
    [InlineData(TranslationLanguage.Pl, 5, "Stuknij jeszcze 5 razy, aby się przebić!", "5 zostało")]
    [InlineData(TranslationLanguage.Pl, 12, "Stuknij jeszcze 12 razy, aby się przebić!", "12 zostało")]
    [InlineData(TranslationLanguage.Pl, 14, "Stuknij jeszcze 14 razy, aby się przebić!", "14 zostało")]
    [InlineData(TranslationLanguage.Pl, 22, "Stuknij jeszcze 22 razy, aby się przebić!", "22 zostały")]
    public void Counted_texts_take_the_form_of_their_number(TranslationLanguage language, int count, string taps, string left)
    {
        Prepare(language);
        Assert.Equal(taps, Translator.TranslatePlural("sui.Click_0_XToUnlock", count));
        Assert.Equal(left, Translator.TranslatePlural("sui.Left", count));
    }

    /// <summary>
    /// English has form 0 for 1 and form 1 for the rest. Polish has form 0 for exactly 1, form 1
    /// for numbers ending in 2 to 4 except 12 to 14, and form 2 otherwise: 24 and 104 give 1, while
    /// 13, 0 and 111 give 2.
    /// </summary>
    [Theory]
    [InlineData("en", 1, 0)]
    [InlineData("en", 0, 1)]
    [InlineData("en", 11, 1)]
    [InlineData("pl", 1, 0)]
    [InlineData("pl", 3, 1)]
    [InlineData("pl", 13, 2)]
    [InlineData("pl", 24, 1)]
    [InlineData("pl", 111, 2)]
    [InlineData("pl", 104, 1)]
    [InlineData("pl", 0, 2)]
    public void Plural_rules(string language, int count, int form) =>
        Assert.Equal(form, Translator.PluralForm(language, count));
}
