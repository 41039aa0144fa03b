namespace Quorvex.UI;

/// <summary>The equipped loadout: three component slots and the drill's parameter lines.</summary>
public sealed class PlayerPanel : View
{
    public IPlayerPanelListener? listener;

    // "Engine" alone would hide the component's engine accessor.
    public AutoScrollViewElement AugerSlot { get; private set; } = null!;
    public AutoScrollViewElement EngineSlot { get; private set; } = null!;
    public AutoScrollViewElement PistonSlot { get; private set; } = null!;
    public TextLineScrollView Attributes { get; private set; } = null!;

    protected override void Awake()
    {
        AugerSlot.OnClick = OnAugerClick;
        EngineSlot.OnClick = OnEngineClick;
        PistonSlot.OnClick = OnPistonClick;
    }

    public void OnAugerClick() => listener?.OnAugerClick();

    public void OnEngineClick() => listener?.OnEngineClick();

    public void OnPistonClick() => listener?.OnPistonClick();
}
