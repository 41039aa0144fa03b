/*
 * PlayerPanel reports presses on its three component slots here; close and help are inherited.
 */
namespace Quorvex.UI;

public interface IPlayerPanelListener : IUtilityPanelListener
{
    void OnAugerClick();

    void OnEngineClick();

    void OnPistonClick();
}
