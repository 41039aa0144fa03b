/*
 * Stored in the settings as its number; Pl reads column "pl", any other value "en".
 */
namespace Quorvex.Localization;

public enum TranslationLanguage
{
    En = 0,
    Pl = 1,
}
