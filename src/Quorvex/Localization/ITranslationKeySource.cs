namespace Quorvex.Localization;

/// <summary>Designer data that asks the translator for keys; the table check collects them all.</summary>
public interface ITranslationKeySource
{
    IEnumerable<string> TranslationKeys { get; }
}
