/*
 * Passes presses on the pause screen's buttons to one listener and shows the switch states that
 * are written back to it. Awake subscribes the click handlers, which read the listener field at
 * the moment of the press, so it can be set or replaced after Awake; with none set, a press does
 * nothing. A press moves no cross mark by itself: the mark changes only when the matching property
 * is set.
 */
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>The pause panel: the loot so far, continue and menu, and the tips, music and sound switches with their cross marks.</summary>
public sealed class PausePanel : View
{
    public IPausePanelListener? listener;

    public LootPanel LootPanel { get; private set; } = null!;

    public Button? ContinueButton { get; private set; }
    public Button? MenuButton { get; private set; }
    public Button? TipButton { get; private set; }
    public Button? MusicButton { get; private set; }
    public Button? SoundButton { get; private set; }

    public GameObject? TipButtonXObject { get; private set; }

    /// <summary>The tick shown instead of the cross while tips are on, as the tip panel shows it.</summary>
    public GameObject? TipButtonVObject { get; private set; }
    public GameObject? MusicButtonXObject { get; private set; }
    public GameObject? SoundButtonXObject { get; private set; }

    public bool IsVisible => GameObject.ActiveSelf;

    /// <summary>
    /// True shows the cross and hides the tick, false does the reverse. The getter looks at the
    /// cross alone, so without a cross object it stays false whatever was set.
    /// </summary>
    public bool TipButtonX
    {
        get => TipButtonXObject is { ActiveSelf: true };
        set
        {
            TipButtonXObject?.SetActive(value);
            TipButtonVObject?.SetActive(!value);
        }
    }

    /// <summary>
    /// The cross object's active flag is the only store, so without that object a set is lost and
    /// the getter gives false.
    /// </summary>
    public bool MusicButtonX
    {
        get => MusicButtonXObject is { ActiveSelf: true };
        set => MusicButtonXObject?.SetActive(value);
    }

    public bool SoundButtonX
    {
        get => SoundButtonXObject is { ActiveSelf: true };
        set => SoundButtonXObject?.SetActive(value);
    }

    protected override void Awake()
    {
        ContinueButton?.AddListener(OnContinueClick);
        MenuButton?.AddListener(OnMenuClick);
        TipButton?.AddListener(OnTipClick);
        MusicButton?.AddListener(OnMusicClick);
        SoundButton?.AddListener(OnSoundClick);
    }

    public void OnContinueClick() => listener?.OnContinueClick();

    public void OnMenuClick() => listener?.OnMenuClick();

    public void OnTipClick() => listener?.OnTipClick();

    public void OnMusicClick() => listener?.OnMusicClick();

    public void OnSoundClick() => listener?.OnSoundClick();
}
