/*
 * Pins down how the translator reads its table and answers lookups: choice of language column,
 * broken files, comments, formatting and missing keys. Each test passes a small table as text to
 * Prepare, then calls the static Translate. The constructor subscribes to the log and sorts
 * warnings and errors into separate lists, so tests can check both what was reported and what was
 * not. Dispose resets the static translator between tests.
 */
using Quorvex.Engine;
using Quorvex.Engine.Storage;
using Quorvex.Localization;

namespace Quorvex.Tests.Localization;

public sealed class TranslatorTests : IDisposable
{
    private readonly EngineLog log = new() { WriteToConsole = false };
    private readonly List<string> warnings = new();
    private readonly List<string> errors = new();

    public TranslatorTests()
    {
        log.Written += (level, text) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(text);
            else if (level == LogLevel.Error)
                errors.Add(text);
        };
    }

    public void Dispose() => Translator.Reset();

    private void Prepare(string table, int? language = null)
    {
        var store = new KeyValueStore(null, log);
        // Null leaves the language key out of the store, which is how a first start without a
        // saved choice is tested.
        if (language is { } l)
            store.SetInt(Translator.LanguageKey, l);
        new Translator().Prepare(new TextAsset("translations.txt", table), store, log);
    }

    /// <summary>
    /// No stored value and an unknown number such as 7 both fall back to English.
    /// </summary>
    [Theory]
    [InlineData(null, "Hello")]
    [InlineData(0, "Hello")]
    [InlineData(1, "Cześć")]
    [InlineData(7, "Hello")]
    public void The_stored_language_picks_the_column(int? stored, string expected)
    {
        Prepare("key;en;pl\nhi;Hello;Cześć\n", stored);
        Assert.Equal(expected, Translator.Translate("hi"));
    }

    [Fact]
    public void A_header_that_differs_in_case_gives_keys_as_texts_without_missing_key_warnings()
    {
        // Column names are matched by exact case, so "En" is not "en". The fault is reported once
        // while preparing; lookups then return the key silently instead of warning each time.
        Prepare("key;En;pl\nhi;Hello;Cześć\n");
        Assert.Equal(["No column of language key en in translationsFile."], errors);
        Assert.Equal("hi", Translator.Translate("hi"));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("key;en;pl\n/ comment\nbad;only two\n", "Translation file is broken at line 2.")]
    [InlineData("key;en;pl\r\nok;a;b\r\nbad\r\n", "Translation file is broken at line 2.")]
    [InlineData("key;en;pl\nx;a;b\nx;c;d\n", "Translation key x is repeated at line 2.")]
    public void Broken_tables_stop_the_reading_with_the_line_number(string table, string message)
    {
        var e = Assert.Throws<TranslationFileException>(() => Prepare(table));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Entries_before_a_broken_line_stay_and_comment_lines_need_no_fields()
    {
        // Rows are stored as they are read, so "first" can still be looked up after the exception.
        Assert.Throws<TranslationFileException>(() => Prepare("key;en;pl\nfirst;One;Jeden\n/ a comment; with; fields\nbroken\n"));
        Assert.Equal("One", Translator.Translate("first"));
    }

    [Fact]
    public void Texts_are_formatted_and_missing_keys_come_back_unformatted_with_one_warning()
    {
        // The last row has no line break at its end and must still be read.
        Prepare("key;en;pl\nclicks;Tap {0} more;Stuknij {0}\nbraces;{{x}};{{x}}\nempty;;\nlast;End;Koniec");
        Assert.Equal("Tap 3 more", Translator.Translate("clicks", "3"));
        // Formatting runs even without parameters, so doubled braces come out as single ones.
        Assert.Equal("{x}", Translator.Translate("braces"));
        // An empty text counts as a translation: it is returned as it is, without a warning.
        Assert.Equal("", Translator.Translate("empty"));
        Assert.Equal("End", Translator.Translate("last"));
        Assert.Empty(warnings);

        // The key holds a placeholder and a parameter is given, which shows that a missing key
        // skips formatting.
        Assert.Equal("nope{0}", Translator.Translate("nope{0}", "1"));
        Assert.Equal(["You are trying to access not existing translations key(nope{0}). The key will be used instead of value."], warnings);
    }

    [Fact]
    public void A_text_with_more_placeholders_than_parameters_is_shown_as_it_stands()
    {
        Prepare("key;en;pl\ntwo;{0} and {1};{0} i {1}\n");
        // With one argument {1} cannot be filled; the raw text is returned, with {0} unfilled too,
        // and the failure is logged as an error instead of thrown.
        Assert.Equal("{0} and {1}", Translator.Translate("two", "a"));
        Assert.Single(errors);
    }

    /// <summary>
    /// A value outside the enum maps to "en", in line with the fallback for a stored 7 above.
    /// </summary>
    [Theory]
    [InlineData(TranslationLanguage.Pl, "pl")]
    [InlineData(TranslationLanguage.En, "en")]
    [InlineData((TranslationLanguage)7, "en")]
    public void Language_keys(TranslationLanguage language, string key) =>
        Assert.Equal(key, Translator.TranslationLanguageToLanguageKey(language));
}
