/*
 * Lets a game view's owner react to a pause click.
 */
namespace Quorvex.UI;

public interface IGameViewListener
{
    void OnPauseClick();
}
