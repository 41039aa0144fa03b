using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>The run's screen over the scenery; forwards the pause button to its listener.</summary>
public sealed partial class GameView : View
{
    public IGameViewListener? listener;

    public Button? PauseButton { get; private set; }

    public InfoPanel InfoPanel { get; private set; } = null!;

    public LogPanel LogPanel { get; private set; } = null!;

    public PrompterPanel PrompterPanel { get; private set; } = null!;

    /// <summary>Edge glow and shake of hits and heals; absent in small test scenes.</summary>
    public ScreenFeedback? Feedback { get; private set; }

    public DirectionIndicator LeftIndicator { get; private set; } = null!;

    public DirectionIndicator RightIndicator { get; private set; } = null!;

    public bool PauseButtonInteractable
    {
        set
        {
            if (PauseButton is not null)
                PauseButton.Interactable = value;
        }
    }

    protected override void Awake()
    {
        PauseButton?.AddListener(OnPauseClick);
    }

    public void OnPauseClick() => listener?.OnPauseClick();
}
