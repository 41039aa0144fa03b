using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>The main menu screen; every button goes to its listener.</summary>
public sealed class MenuView : View
{
    public IMenuViewListener? listener;

    public Button? StartButton { get; private set; }
    public Button? MusicButton { get; private set; }
    public Button? SoundButton { get; private set; }
    public GameObject? MusicButtonX { get; private set; }
    public GameObject? SoundButtonX { get; private set; }

    public bool MusicButtonXVisible
    {
        set => MusicButtonX?.SetActive(value);
    }

    public bool SoundButtonXVisible
    {
        set => SoundButtonX?.SetActive(value);
    }

    protected override void Awake()
    {
        StartButton?.AddListener(() => listener?.OnStartClick());
        MusicButton?.AddListener(() => listener?.OnMusicClick());
        SoundButton?.AddListener(() => listener?.OnSoundClick());
    }
}
