namespace Quorvex.Localization;

/// <summary>A scene component that shows translated text it made itself, and makes it again when the language changes.</summary>
public interface ILanguageListener
{
    void OnLanguageChanged();
}
