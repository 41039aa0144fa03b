using Quorvex.Engine;
using Quorvex.Engine.Input;
using Quorvex.Engine.Storage;
using Quorvex.Localization;

namespace Quorvex.Core;

/// <summary>
/// The player's keys in the settings file: one integer a slot, "QX_Key" + action + slot = the key's number
/// (-1 an empty slot). Absent keys are the defaults; a stored set that breaks the rules (an unknown key, a
/// key in two places, an action left without its first key) gives the defaults, with one warning.
/// </summary>
public static class KeyBindingSettings
{
    public const string KeyPrefix = "QX_Key";

    public static string SettingKey(InputAction action, int slot) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{KeyPrefix}{action}{slot}");

    /// <summary>The keys a new player has: the engine's standard desktop keys, the README's controls.</summary>
    public static KeyBindings Defaults() => KeyBindings.Standard();

    public static KeyBindings Load(KeyValueStore settings, EngineLog log)
    {
        var defaults = Defaults();
        var result = new KeyBindings();
        foreach (var action in KeyBindings.Actions)
        {
            for (var slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var key = defaults[action, slot];
                var name = SettingKey(action, slot);
                if (settings.HasKey(name))
                {
                    var stored = settings.GetInt(name, -1);
                    if (stored >= 0 && (!Enum.IsDefined((Key)stored) || (Key)stored == Key.Shift))
                    {
                        log.Warning($"The stored key {name} is not a key the game binds; the default keys are used.");
                        return defaults;
                    }

                    key = stored < 0 ? null : (Key)stored;
                }

                if (!result.TrySet(action, slot, key, out _) || (slot == 0 && key is null))
                {
                    log.Warning($"The stored keys ({name}) bind a key twice or leave an action without a key; the default keys are used.");
                    return defaults;
                }
            }
        }

        return result;
    }

    public static void Save(KeyValueStore settings, KeyBindings bindings)
    {
        foreach (var action in KeyBindings.Actions)
        {
            for (var slot = 0; slot < KeyBindings.Slots; slot++)
                settings.SetInt(SettingKey(action, slot), bindings[action, slot] is { } k ? (int)k : -1);
        }
    }

    /// <summary>The action's name in the current language.</summary>
    public static string ActionName(InputAction action) => Translator.Translate(action switch
    {
        InputAction.SteerLeft => "sui.ActionSteerLeft",
        InputAction.SteerRight => "sui.ActionSteerRight",
        InputAction.Back => "sui.ActionBack",
        InputAction.Confirm => "sui.ActionConfirm",
        InputAction.FocusNext => "sui.ActionFocusNext",
        InputAction.FocusPrevious => "sui.ActionFocusPrevious",
        _ => "sui.ActionFullscreen",
    });

    /// <summary>A key as printed on it: arrows as arrows, letters, digits and F-keys as they are, the rest in words.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Tab => "Tab",
        Key.Space => Translator.Translate("sui.KeySpace"),
        Key.Backspace => "Bksp",
        Key.Shift => "Shift",
        Key.Insert => "Insert",
        Key.Delete => "Delete",
        Key.Home => "Home",
        Key.End => "End",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>The keys of an action as the report lists them: their names in <see cref="Key"/>.</summary>
    public static IEnumerable<string> ReportNames(KeyBindings bindings, InputAction action)
    {
        for (var slot = 0; slot < KeyBindings.Slots; slot++)
        {
            if (bindings[action, slot] is { } k)
                yield return k.ToString();
        }
    }
}
