/*
 * Shows the settings and changes them, keeping no copy of its own. Handlers write to the owner of
 * a setting, which is the key-value store, the audio manager, the translator or the engine, and
 * then call Refresh. Refresh reads the values back and rebuilds the page's texts, so a change must
 * be made before it is called. OnShow uses the same method, which also picks up changes made while
 * the page was closed.
 */
using Quorvex.Audio;
using Quorvex.Core;
using Quorvex.Game;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>
/// The settings page: language (at once, every label re-translated), music and sounds (the menu's
/// switches) with their levels, tips (the pause panel's switch), full screen, reduced motion, the steering
/// hint again and the keys page. Each press stores its setting at once.
/// </summary>
public sealed class SettingsPanelController : UtilityPanelController, ISettingsPanelListener
{
    private readonly SettingsPanel panel;

    public SettingsPanelController(MenuState menuState)
        : base(menuState)
    {
        panel = utilityPanel.SettingsPanel;
    }

    /// <summary>The controls, with the keyboard and the gamepad: the game's in-menu help.</summary>
    public override string? HelpContentTranslationKey => "help.Settings";

    private Engine.Storage.KeyValueStore Settings => mainController.Engine.Settings;

    protected override void OnShow()
    {
        panel.SetVisible(true);
        panel.listener = this;
        Refresh();
    }

    protected override void OnHide()
    {
        panel.listener = null;
        panel.SetVisible(false);
    }

    /// <summary>Every text of the page, in the current language.</summary>
    public void Refresh()
    {
        var audio = mainController.AudioManager;
        utilityPanel.Title = Translator.Translate("sui.Settings");
        panel.LanguageText = Translator.Translate("sui.SettingLanguage", Translator.Translate("sui.LanguageName"));
        panel.MusicText = Translator.Translate("sui.SettingMusic", OnOff(audio.PlayMusic));
        panel.SoundText = Translator.Translate("sui.SettingSounds", OnOff(audio.PlaySounds));
        // A setting that was never stored counts as on, and a stored value other than 1 as off.
        // OnTipsClick has to use the same default, or its first press would not match the text.
        panel.TipsText = Translator.Translate("sui.SettingTips", OnOff(Settings.GetInt(TipsController.ShowTipsKey, 1) == 1));
        panel.FullscreenText = Translator.Translate("sui.SettingFullscreen", OnOff(mainController.Engine.IsFullscreen));
        panel.ReducedMotionText = Translator.Translate("sui.SettingReducedMotion", OnOff(PlayerSettings.ReducedMotion(Settings)));
        // Unset counts as 0 here, unlike the tips. The label therefore tells whether the hint is
        // marked as shown (1) or is still to come (0).
        panel.SteeringHintText = Translator.Translate(Settings.GetInt(PlayerSettings.SteeringHintShownKey, 0) == 1 ? "sui.SettingSteeringHint" : "sui.SettingSteeringHintSet");
        panel.ControlsText = Translator.Translate("sui.SettingControls");
        panel.ShowMusicVolume(audio.MusicVolume, Percent(audio.MusicVolume));
        panel.ShowSoundVolume(audio.SoundVolume, Percent(audio.SoundVolume));
    }

    /// <summary>
    /// The number is formatted independently of the system's culture; only the text around it comes
    /// from the translation.
    /// </summary>
    private static string Percent(int value) => Translator.Translate("sui.VolumePercent", value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void OnMusicVolumeChanged(int percent)
    {
        mainController.AudioManager.MusicVolume = percent;
        Refresh();
    }

    /// <summary>The sound plays at the new level, so the player hears what they chose.</summary>
    public void OnSoundVolumeChanged(int percent)
    {
        mainController.AudioManager.SoundVolume = percent;
        Refresh();
        PlaySound(AudioClipName.Button);
    }

    public void OnControlsClick()
    {
        // Passes this very instance on instead of a new one. That works because it holds no
        // setting values, and OnShow reads them afresh.
        menuState.ChangeUtilityPanel(new ControlsPanelController(menuState, this));
        PlaySound(AudioClipName.Panel);
    }

    private static string OnOff(bool on) => Translator.Translate(on ? "sui.On" : "sui.Off");

    public void OnLanguageClick()
    {
        var translator = mainController.Translator;
        // Toggles between two languages: Polish goes to English, and any other current language
        // goes to Polish.
        var next = translator.CurrentTranslationLanguage == TranslationLanguage.Pl ? TranslationLanguage.En : TranslationLanguage.Pl;
        translator.ChangeLanguage(next);
        Refresh();
        // The help text is not among those Refresh rebuilds, so an open help panel would stay in
        // the previous language without this.
        if (utilityPanel.HelpPanelVisible)
            utilityPanel.HelpPanelContent = Translator.Translate("help.Settings");
        PlaySound(AudioClipName.Button);
    }

    public void OnMusicClick()
    {
        // The menu does the switching; this page only rereads the result, so the call has to come
        // before Refresh.
        menuState.OnMusicClick();
        Refresh();
    }

    public void OnSoundClick()
    {
        menuState.OnSoundClick();
        Refresh();
    }

    public void OnTipsClick()
    {
        // With nothing stored the read gives 1, so the first press stores 0 and the next one
        // stores 1 again.
        Settings.SetInt(TipsController.ShowTipsKey, Settings.GetInt(TipsController.ShowTipsKey, 1) == 1 ? 0 : 1);
        Refresh();
        PlaySound(AudioClipName.Button);
    }

    public void OnFullscreenClick()
    {
        var engine = mainController.Engine;
        // Refresh asks the engine for its state afterwards, so the label shows the mode the engine
        // reports rather than the one requested.
        engine.SetFullscreen(!engine.IsFullscreen);
        Refresh();
        PlaySound(AudioClipName.Button);
    }

    public void OnReducedMotionClick()
    {
        // Flips the value as PlayerSettings interprets it, so an unset key follows the same
        // default as the label.
        Settings.SetInt(PlayerSettings.ReducedMotionKey, PlayerSettings.ReducedMotion(Settings) ? 0 : 1);
        Refresh();
        PlaySound(AudioClipName.Button);
    }

    public void OnSteeringHintClick()
    {
        // Not a toggle: it only clears the mark that the hint was shown, and pressing again leaves
        // the value at 0.
        Settings.SetInt(PlayerSettings.SteeringHintShownKey, 0);
        Refresh();
        PlaySound(AudioClipName.Button);
    }
}
