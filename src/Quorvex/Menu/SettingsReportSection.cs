/*
 * Writes the current settings and key bindings as one JSON object into a report. Register hands
 * the controller a factory for the section, and Write reads the values from their owners when it
 * is called, not at registration.
 */
using System.Text.Json;
using Quorvex.Core;
using Quorvex.Engine.Input;
using Quorvex.Game;
using Quorvex.Localization;

namespace Quorvex.Menu;

/// <summary>The exit report's "settings": every setting of the settings panel, as stored.</summary>
public sealed class SettingsReportSection : IReportSection
{
    private readonly MainController controller;

    private SettingsReportSection(MainController controller)
    {
        this.controller = controller;
    }

    /// <summary>
    /// The lambda is static and captures nothing, so the section works with the controller passed
    /// to the factory.
    /// </summary>
    public static void Register(MainController controller) =>
        controller.ReportSection(static c => new SettingsReportSection(c));

    public void Write(Utf8JsonWriter writer)
    {
        var engine = controller.Engine;
        var s = engine.Settings;
        // Writes a named property, so the writer must already be inside an open JSON object.
        writer.WriteStartObject("settings");
        writer.WriteString("language", Translator.TranslationLanguageToLanguageKey(controller.Translator.CurrentTranslationLanguage));
        writer.WriteBoolean("music", controller.AudioManager.PlayMusic);
        writer.WriteBoolean("sounds", controller.AudioManager.PlaySounds);
        // Uses the same default as the settings page: without a stored value, tips are reported as
        // true.
        writer.WriteBoolean("tips", s.GetInt(TipsController.ShowTipsKey, 1) == 1);
        writer.WriteBoolean("fullscreen", engine.IsFullscreen);
        writer.WriteBoolean("reducedMotion", PlayerSettings.ReducedMotion(s));
        writer.WriteBoolean("steeringHintShown", s.GetInt(PlayerSettings.SteeringHintShownKey, 0) == 1);
        writer.WriteNumber("musicVolume", controller.AudioManager.MusicVolume);
        writer.WriteNumber("soundVolume", controller.AudioManager.SoundVolume);

        // The keys in use, by action: what the input layer reads, stored or not.
        writer.WriteStartObject("keyBindings");
        var bindings = engine.Input.Bindings;
        foreach (var action in KeyBindings.Actions)
        {
            // Turns the action's name into a camel-case property, for example "MoveLeft" into
            // "moveLeft". An action with no names still gets an empty array.
            writer.WriteStartArray(JsonNamingPolicy.CamelCase.ConvertName(action.ToString()));
            foreach (var name in KeyBindingSettings.ReportNames(bindings, action))
                writer.WriteStringValue(name);
            writer.WriteEndArray();
        }

        // Closes "keyBindings" first and then "settings", leaving the writer at the level where it
        // started.
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
