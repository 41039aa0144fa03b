/*
 * Keeps the loading panel, game view and menu view reachable from one component; Prepare is empty,
 * so preparation changes nothing here.
 */
using Quorvex.Engine.Scene;
using Quorvex.UI;

namespace Quorvex.Core;

/// <summary>Holds the curtain and the two screens.</summary>
public sealed class UIManager : Component, IMainManager
{
    public LoadingPanel LoadingPanel { get; private set; } = null!;
    public GameView GameView { get; private set; } = null!;
    public MenuView MenuView { get; private set; } = null!;

    public void Prepare(MainController controller)
    {
    }
}
