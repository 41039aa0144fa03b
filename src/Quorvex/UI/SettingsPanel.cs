/*
 * Displays setting names, states and volume levels, and reports presses and slider moves to one
 * listener; it decides and stores no setting itself. Awake subscribes lambdas that read the
 * listener field when the event comes, so the listener can be set or replaced later, and without
 * one the event is ignored. New states come back through the text properties and the volume
 * methods, which only change what is shown.
 */
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>The settings page: one button a setting, each showing its setting's name and state.</summary>
public sealed class SettingsPanel : View
{
    public ISettingsPanelListener? listener;

    public Button? LanguageButton { get; private set; }
    public Button? MusicButton { get; private set; }
    public Button? SoundButton { get; private set; }
    public Button? TipsButton { get; private set; }
    public Button? FullscreenButton { get; private set; }
    public Button? ReducedMotionButton { get; private set; }
    public Button? SteeringHintButton { get; private set; }
    public Button? ControlsButton { get; private set; }
    public Slider? MusicVolumeSlider { get; private set; }
    public Slider? SoundVolumeSlider { get; private set; }
    public Label? MusicVolumeLabel { get; private set; }
    public Label? SoundVolumeLabel { get; private set; }

    public bool IsVisible => GameObject.ActiveSelf;

    /// <summary>
    /// The text lives in the button's label, with no copy here, so reading it gives what is on
    /// display.
    /// </summary>
    public string LanguageText { get => Get(LanguageButton); set => Set(LanguageButton, value); }
    public string MusicText { get => Get(MusicButton); set => Set(MusicButton, value); }
    public string SoundText { get => Get(SoundButton); set => Set(SoundButton, value); }
    public string TipsText { get => Get(TipsButton); set => Set(TipsButton, value); }
    public string FullscreenText { get => Get(FullscreenButton); set => Set(FullscreenButton, value); }
    public string ReducedMotionText { get => Get(ReducedMotionButton); set => Set(ReducedMotionButton, value); }
    public string SteeringHintText { get => Get(SteeringHintButton); set => Set(SteeringHintButton, value); }
    public string ControlsText { get => Get(ControlsButton); set => Set(ControlsButton, value); }

    /// <summary>Shows a level on its slider and its label, without telling the listener.</summary>
    public void ShowMusicVolume(int percent, string text) => Show(MusicVolumeSlider, MusicVolumeLabel, percent, text);

    public void ShowSoundVolume(int percent, string text) => Show(SoundVolumeSlider, SoundVolumeLabel, percent, text);

    /// <summary>
    /// Awake routes the slider's change event to the listener, so an ordinary set would report a
    /// level that is merely being displayed as if the player had chosen it. Slider and label are
    /// handled separately, so either may be missing.
    /// </summary>
    private static void Show(Slider? slider, Label? label, int percent, string text)
    {
        slider?.SetValueWithoutNotify(percent);
        if (label is not null)
            label.Text = text;
    }

    protected override void Awake()
    {
        LanguageButton?.AddListener(() => listener?.OnLanguageClick());
        MusicButton?.AddListener(() => listener?.OnMusicClick());
        SoundButton?.AddListener(() => listener?.OnSoundClick());
        TipsButton?.AddListener(() => listener?.OnTipsClick());
        FullscreenButton?.AddListener(() => listener?.OnFullscreenClick());
        ReducedMotionButton?.AddListener(() => listener?.OnReducedMotionClick());
        SteeringHintButton?.AddListener(() => listener?.OnSteeringHintClick());
        ControlsButton?.AddListener(() => listener?.OnControlsClick());
        // The slider's value is passed on unconverted, on the same scale as the percent that
        // ShowMusicVolume writes.
        MusicVolumeSlider?.AddListener(v => listener?.OnMusicVolumeChanged(v));
        SoundVolumeSlider?.AddListener(v => listener?.OnSoundVolumeChanged(v));
    }

    /// <summary>
    /// Inactive objects are searched too, so the text can be read while the page is hidden. A
    /// missing button or label gives an empty string.
    /// </summary>
    private static string Get(Button? button) => button?.GameObject.GetComponentInChildren<Label>(includeInactive: true)?.Text ?? "";

    /// <summary>
    /// Without a button or a label the text is dropped silently, and Get keeps returning an empty
    /// string.
    /// </summary>
    private static void Set(Button? button, string text)
    {
        if (button?.GameObject.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            label.Text = text;
    }
}
