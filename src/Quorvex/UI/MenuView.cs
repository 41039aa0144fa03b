using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>
/// The main menu: the record, the six panel buttons, the music and sound switches, the start button and
/// a hidden tap area. Every press goes to its listener. While a panel or a confirmation is open, what
/// lies under it takes neither presses nor keyboard focus.
/// </summary>
public sealed class MenuView : View
{
    public IMenuViewListener? listener;

    public Button? HiddenButton { get; private set; }
    public Button? PlayerButton { get; private set; }
    public Button? CrystalsButton { get; private set; }
    public Button? InventoryButton { get; private set; }
    public Button? ProductionButton { get; private set; }
    public Button? WikiButton { get; private set; }
    public Button? CreditsButton { get; private set; }
    public Button? GoalsButton { get; private set; }
    public Button? DailyButton { get; private set; }
    public Button? MusicButton { get; private set; }
    public Button? SoundButton { get; private set; }
    public Button? SettingsButton { get; private set; }
    public Button? StartButton { get; private set; }

    /// <summary>Ends the program; shown on a desktop only (a phone's system closes its apps itself).</summary>
    public Button? QuitButton { get; private set; }

    public bool QuitButtonVisible
    {
        get => QuitButton is { GameObject.ActiveSelf: true };
        set => QuitButton?.GameObject.SetActive(value);
    }
    public GameObject? MusicButtonX { get; private set; }
    public GameObject? SoundButtonX { get; private set; }
    public DistanceIndicator? RecordIndicator { get; private set; }

    /// <summary>Groups that stop taking presses while something modal lies over them.</summary>
    public CanvasGroup? MainGroup { get; private set; }
    public CanvasGroup? UtilityPanelGroup { get; private set; }

    public UtilityPanel UtilityPanel { get; private set; } = null!;
    public ConfirmationPanel ConfirmationPanel { get; private set; } = null!;

    public bool MusicButtonXVisible
    {
        get => MusicButtonX is { ActiveSelf: true };
        set => MusicButtonX?.SetActive(value);
    }

    public bool SoundButtonXVisible
    {
        get => SoundButtonX is { ActiveSelf: true };
        set => SoundButtonX?.SetActive(value);
    }

    /// <summary>The deepest depth reached.</summary>
    public float Record
    {
        set => RecordIndicator?.SetDistance(value);
    }

    protected override void Awake()
    {
        HiddenButton?.AddListener(OnHiddenClick);
        PlayerButton?.AddListener(OnPlayerClick);
        CrystalsButton?.AddListener(OnCrystalsClick);
        InventoryButton?.AddListener(OnInventoryClick);
        ProductionButton?.AddListener(OnProductionClick);
        WikiButton?.AddListener(OnWikiClick);
        CreditsButton?.AddListener(OnCreditsClick);
        GoalsButton?.AddListener(OnGoalsClick);
        DailyButton?.AddListener(OnDailyClick);
        MusicButton?.AddListener(OnMusicClick);
        SoundButton?.AddListener(OnSoundClick);
        SettingsButton?.AddListener(OnSettingsClick);
        StartButton?.AddListener(OnStartClick);
        QuitButton?.AddListener(OnQuitClick);
    }

    protected override void Update() => RefreshModality();

    /// <summary>Only the topmost open layer takes presses and focus.</summary>
    public void RefreshModality()
    {
        var confirmation = ConfirmationPanel.IsVisible;
        var panel = UtilityPanel.IsVisible;
        if (MainGroup is not null)
            MainGroup.BlocksRaycasts = !confirmation && !panel;
        if (UtilityPanelGroup is not null)
            UtilityPanelGroup.BlocksRaycasts = !confirmation;
    }

    public void OnHiddenClick() => listener?.OnHiddenClick();

    public void OnPlayerClick() => listener?.OnPlayerClick();

    public void OnCrystalsClick() => listener?.OnCrystalsClick();

    public void OnInventoryClick() => listener?.OnInventoryClick();

    public void OnProductionClick() => listener?.OnProductionClick();

    public void OnWikiClick() => listener?.OnWikiClick();

    public void OnCreditsClick() => listener?.OnCreditsClick();

    public void OnGoalsClick() => listener?.OnGoalsClick();

    public void OnDailyClick() => listener?.OnDailyClick();

    public void OnMusicClick() => listener?.OnMusicClick();

    public void OnSoundClick() => listener?.OnSoundClick();

    public void OnSettingsClick() => listener?.OnSettingsClick();

    public void OnStartClick() => listener?.OnStartClick();

    public void OnQuitClick() => listener?.OnQuitClick();
}
