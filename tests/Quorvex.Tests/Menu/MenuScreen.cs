/*
 * Wraps a GameHarness that has reached the menu and gives the tests short access to its state,
 * views and scene paths. Click and Key pass input to the harness and step the game, so a test can
 * check the result on its next line. The properties look up the current objects on each read, and
 * so stay right when a new menu state replaces the old one.
 */
using Quorvex.Engine;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Input;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;
using Quorvex.UI;

namespace Quorvex.Tests.Menu;

/// <summary>The real game booted to its menu, with the scene paths of the menu's buttons and panels.</summary>
public sealed class MenuScreen : IDisposable
{
    public const string Main = "Canvas/MenuView/Main/";
    public const string Frame = "Canvas/MenuView/UtilityPanel/Frame/";
    public const string Content = Frame + "Content/";
    /// <summary>
    /// Ends in "Element" so that a tile's index can be appended, as in Grid + "3". Picker works the
    /// same way.
    /// </summary>
    public const string Grid = Content + "InventoryPanel/Grid/Content/Element";
    public const string Picker = Content + "ProductionPanel/Picker/Grid/Content/Element";
    public const string Confirm = "Canvas/MenuView/ConfirmationPanel/Box/ConfirmButton";
    public const string Cancel = "Canvas/MenuView/ConfirmationPanel/Box/CancelButton";

    /// <summary>
    /// Takes over a harness that is passed in: Dispose ends it, so the caller must not.
    /// </summary>
    public MenuScreen(GameHarness? game = null)
    {
        Game = game ?? new GameHarness();
        Game.WaitForState<MenuState>();
    }

    public GameHarness Game { get; }

    /// <summary>
    /// The cast fails outside the menu, so State, Player and Active cannot be used during a run.
    /// </summary>
    public MenuState State => (MenuState)Game.Controller.CurrentState!;

    public Player Player => State.Player!;

    public ItemCatalog Catalog => Game.Controller.DataManager.Catalog;

    public MenuView View => Game.Controller.UIManager.MenuView;

    public UtilityPanel Panel => View.UtilityPanel;

    public UtilityPanelController? Active => State.ActiveUtilityPanelController;

    public void Click(string path)
    {
        Game.Click(path);
        Game.Step();
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so that pressing the same key again
    /// counts as a new press.
    /// </summary>
    public void Key(Key key)
    {
        Game.Platform.Pending.Keys[(int)key] = true;
        Game.Step();
        Game.Platform.Pending.Keys[(int)key] = false;
        Game.Step();
    }

    /// <summary>
    /// Counts from the start of the game, so tests compare two counts.
    /// </summary>
    public int SoundCount(string clip)
    {
        var n = 0;
        foreach (var e in Game.Platform.Recorder.Events)
        {
            if (e.Kind == AudioEventKind.Sound && e.Clip == clip)
                n++;
        }

        return n;
    }

    public void Dispose() => Game.Dispose();
}
