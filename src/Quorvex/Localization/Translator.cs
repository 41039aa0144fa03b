using System.Globalization;
using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;

namespace Quorvex.Localization;

/// <summary>
/// Reads the current language's column of the translation table once, at start-up, and answers every
/// request for a text by key. The static <see cref="Translate(string)"/> is how the game's code asks: it
/// answers from the translator of the game running in the caller's flow (thread or async context), so two
/// games in one process, such as two tests on two threads, each read their own.
/// </summary>
public sealed class Translator : Component
{
    public const string LanguageKey = "QXLK";
    public const TranslationLanguage DefaultTranslationLanguage = TranslationLanguage.En;

    // Ambient, not shared: each flow of execution sees the translator its own game prepared.
    private static readonly AsyncLocal<Translator?> Current = new();
    private static readonly string[] NoParameters = [];

    private Dictionary<string, string> translations = new(StringComparer.Ordinal);
    private string languageKey = "en";
    private EngineLog? log;
    private KeyValueStore? settings;

    /// <summary>The translation table, set by the designers.</summary>
    public TextAsset? TranslationsFile { get; private set; }

    /// <summary>The texts of the current language, by key.</summary>
    public IReadOnlyDictionary<string, string> Translations => translations;

    /// <summary>The stored language (any integer); writing alone takes effect at the next start, <see cref="ChangeLanguage"/> at once.</summary>
    public TranslationLanguage CurrentTranslationLanguage
    {
        get => (TranslationLanguage)Settings.GetInt(LanguageKey, (int)DefaultTranslationLanguage);
        set => Settings.SetInt(LanguageKey, (int)value);
    }

    private KeyValueStore Settings => settings ?? Engine.Settings;

    private EngineLog Log => log ?? Engine.Log;

    public static bool IsPrepared => Current.Value is not null;

    public static string TranslationLanguageToLanguageKey(TranslationLanguage language) =>
        language == TranslationLanguage.Pl ? "pl" : "en";

    /// <summary>Makes this the prepared translator and reads the table for the stored language.</summary>
    public void Prepare()
    {
        Current.Value = this;
        ReadTranslations(TranslationLanguageToLanguageKey(CurrentTranslationLanguage));
    }

    /// <summary>
    /// Stores the language, reads its column and puts the new texts on every label on the spot: each label
    /// translator that has translated, and each <see cref="ILanguageListener"/> in the scene, shown or not.
    /// Texts that code sets later are asked for in the new language anyway.
    /// </summary>
    public void ChangeLanguage(TranslationLanguage language)
    {
        CurrentTranslationLanguage = language;
        Current.Value = this;
        ReadTranslations(TranslationLanguageToLanguageKey(language));
        if (settings is not null)
            return;
        var roots = Engine.World.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            foreach (var label in roots[i].GetComponentsInChildren<LabelTranslator>(includeInactive: true))
                label.Retranslate();
            foreach (var listener in roots[i].GetComponentsInChildren<ILanguageListener>(includeInactive: true))
                listener.OnLanguageChanged();
        }
    }

    /// <summary>Prepares from a given table, store and log (tests and tools without a scene).</summary>
    public void Prepare(TextAsset table, KeyValueStore store, EngineLog engineLog)
    {
        TranslationsFile = table;
        settings = store;
        log = engineLog;
        Prepare();
    }

    /// <summary>Forgets this flow's prepared translator (between tests, or when the application shuts down).</summary>
    public static void Reset() => Current.Value = null;

    public static string Translate(string key) => Translate(key, NoParameters);

    public static string Translate(string key, params string[] parameters) => Translate(key, (IReadOnlyList<string>)parameters);

    public static string Translate(string key, IReadOnlyList<string> parameters)
    {
        var t = Current.Value ?? throw new InvalidOperationException("The translator is not prepared.");
        if (!t.translations.TryGetValue(key, out var text))
        {
            t.Log.Warning($"You are trying to access not existing translations key({MessageValue.Cut(key)}). The key will be used instead of value.");
            return key;
        }

        try
        {
            return parameters.Count == 0 && text.AsSpan().IndexOfAny('{', '}') < 0
                ? text
                : string.Format(CultureInfo.CurrentCulture, text, ToArray(parameters));
        }
        catch (FormatException)
        {
            // A text that asks for more parameters than given is a table fault; show it as it stands.
            t.Log.Error($"Translation of key {MessageValue.Cut(key)} does not fit its {parameters.Count} parameter(s).");
            return text;
        }
    }

    /// <summary>
    /// A text that changes with a count. Its cell holds the forms separated by '|': English "one|other",
    /// Polish "one|few|many" (1; 2–4 except 12–14; the rest, 0 included). {0} is the count.
    /// </summary>
    public static string TranslatePlural(string key, int count)
    {
        var t = Current.Value ?? throw new InvalidOperationException("The translator is not prepared.");
        var number = count.ToString(CultureInfo.InvariantCulture);
        if (!t.translations.TryGetValue(key, out var text))
            return Translate(key, number);
        var forms = text.Split('|');
        var form = forms[Math.Min(PluralForm(t.languageKey, count), forms.Length - 1)];
        try
        {
            return string.Format(CultureInfo.CurrentCulture, form, number);
        }
        catch (FormatException)
        {
            t.Log.Error($"Translation of key {MessageValue.Cut(key)} does not fit its 1 parameter(s).");
            return form;
        }
    }

    /// <summary>Which of a plural cell's forms a count takes in a language.</summary>
    public static int PluralForm(string languageKey, int count)
    {
        var n = Math.Abs((long)count);
        if (languageKey == "pl")
        {
            if (n == 1)
                return 0;
            var tens = n % 100;
            return n % 10 is >= 2 and <= 4 && tens is < 12 or > 14 ? 1 : 2;
        }

        return n == 1 ? 0 : 1;
    }

    private static object[] ToArray(IReadOnlyList<string> parameters)
    {
        var a = new object[parameters.Count];
        for (var i = 0; i < a.Length; i++)
            a[i] = parameters[i];
        return a;
    }

    private void ReadTranslations(string languageKey)
    {
        this.languageKey = languageKey;
        var text = TranslationsFile?.Text ?? throw new InvalidOperationException("The translator has no translations file.");
        var fileName = TranslationsFile.Name;
        using var reader = new StringReader(text);
        var header = reader.ReadLine() ?? "";
        var headerFields = header.Split(';');
        var fieldCount = headerFields.Length;
        var column = -1;
        for (var i = 1; i < headerFields.Length; i++)
        {
            if (headerFields[i] == languageKey)
            {
                column = i;
                break;
            }
        }

        if (column < 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "No column of language key {0} in translationsFile.", languageKey));
            column = 0;
        }

        translations = new Dictionary<string, string>(StringComparer.Ordinal);
        var lineNumber = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.Length == 0 || line[0] == '/')
                continue;
            var fields = line.Split(';');
            if (fields.Length != fieldCount)
                throw new TranslationFileException(fileName, lineNumber, "Translation file is broken at line " + lineNumber.ToString(CultureInfo.InvariantCulture) + ".");
            if (!translations.TryAdd(fields[0], fields[column]))
                throw new TranslationFileException(fileName, lineNumber, $"Translation key {MessageValue.Cut(fields[0])} is repeated at line {lineNumber.ToString(CultureInfo.InvariantCulture)}.");
        }
    }

    protected override void OnDestroy()
    {
        if (Current.Value == this)
            Current.Value = null;
    }
}
