/*
 * Writes gamepad state into the platform's pending input and checks what the game makes of it:
 * steering and pausing in a run, focus, panels and pages in the menu. Pending state stays as
 * written until a test changes it, so a stick keeps its tilt over many steps, while Press lets a
 * button go again. Run tests begin with NewGame and Start; the menu test works through a
 * MenuScreen and the game inside it. Whether a run is paused is read from its PauseHandler, which
 * is null while the run goes on.
 */
using Quorvex.Engine.Input;
using Quorvex.Game;
using Quorvex.Menu;
using Quorvex.Tests.Menu;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.Game;

/// <summary>A gamepad driven through the real input layer, into a run and into the menu.</summary>
public sealed class GamepadScenarioTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the stick's tilt, a button or null, whether
    /// the pad is connected, and the expected direction. The edge itself still counts as inside the
    /// dead zone. Since -0.2 must not steer and -0.3 must, PadDeadZone has to be at least 0.2 and
    /// below 0.3. Opposite inputs cancel out, even when the stick is not fully tilted.
    /// </summary>
    public static TheoryData<string, float, PadButton?, bool, Locomotion.RotationDirection> Steering => new()
    {
        { "stick inside the dead zone", -0.2f, null, true, Locomotion.RotationDirection.None },
        { "stick on the dead zone's edge", InputState.PadDeadZone, null, true, Locomotion.RotationDirection.None },
        { "stick past the dead zone, left", -0.3f, null, true, Locomotion.RotationDirection.Left },
        { "stick full right", 1f, null, true, Locomotion.RotationDirection.Right },
        { "D-pad left", 0f, PadButton.DPadLeft, true, Locomotion.RotationDirection.Left },
        { "D-pad right", 0f, PadButton.DPadRight, true, Locomotion.RotationDirection.Right },
        { "D-pad up steers neither way", 0f, PadButton.DPadUp, true, Locomotion.RotationDirection.None },
        { "stick right against D-pad left", 0.9f, PadButton.DPadLeft, true, Locomotion.RotationDirection.None },
        { "a pad that is not connected is not read", -1f, PadButton.DPadLeft, false, Locomotion.RotationDirection.None },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void The_pad_holds_a_finger_on_one_half_as_the_keys_do(string what, float stick, PadButton? button, bool connected, Locomotion.RotationDirection expected)
    {
        using var game = NewGame();
        var run = Start(game);
        var pad = game.Platform.Pending;
        pad.PadConnected = connected;
        pad.PadStickX = stick;
        if (button is { } b)
            pad[b] = true;
        game.Step(3);

        Assert.True(expected == ((Locomotion)run.Locomotion!).Direction, what);
        var view = game.Controller.UIManager.GameView;
        // Each indicator lights for its own direction alone, so with None both must be dark.
        Assert.Equal(expected == Locomotion.RotationDirection.Left, view.LeftIndicator!.Highlighted);
        Assert.Equal(expected == Locomotion.RotationDirection.Right, view.RightIndicator!.Highlighted);
        // This matters for the row without a pad: one that was never connected must not be treated
        // as one pulled out, which would pause the run.
        Assert.False(run.IsGamePaused, what);
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems));
    }

    [Fact]
    public void Start_pauses_and_continues_B_continues_and_A_presses_the_focused_button()
    {
        using var game = NewGame();
        var run = Start(game);
        var pad = game.Platform.Pending;
        pad.PadConnected = true;
        // The connection gets a frame of its own, so the first button press does not arrive
        // together with it.
        game.Step();

        Press(game, PadButton.Start);
        Assert.IsType<StandardPauseHandler>(run.PauseHandler);
        Press(game, PadButton.Start);
        Assert.Null(run.PauseHandler);

        Press(game, PadButton.Start);
        Press(game, PadButton.B);
        Assert.Null(run.PauseHandler);

        // On the pause panel the D-pad walks the buttons and A presses the one in focus.
        Press(game, PadButton.Start);
        var ui = game.Engine.Ui;
        var continueButton = game.Element(Pause + "/Box/Continue").RequireComponent<Quorvex.Engine.UI.Button>();
        // The presses stop as soon as Continue has the focus, so the test does not depend on the
        // order of the buttons or on which is focused first. If ten presses do not reach it, the
        // assert after the loop fails.
        for (var i = 0; i < 10 && ui.Focused != continueButton; i++)
            Press(game, PadButton.DPadDown);
        Assert.Same(continueButton, ui.Focused);
        Press(game, PadButton.A);
        Assert.Null(run.PauseHandler);
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems));
    }

    [Fact]
    public void A_pad_plugged_in_mid_run_steers_at_once_and_one_pulled_out_pauses_the_run()
    {
        using var game = NewGame();
        var run = Start(game);
        var pad = game.Platform.Pending;
        // Ten frames without a pad show that its mere absence does not pause a run.
        game.Step(10);
        Assert.False(run.IsGamePaused);

        pad.PadConnected = true;
        pad.PadStickX = -1f;
        // Connection and tilt arrive in the same frame, and that single step must be enough to
        // steer.
        game.Step();
        Assert.Equal(Locomotion.RotationDirection.Left, ((Locomotion)run.Locomotion!).Direction);

        // The stick is left at -1 here, and the end of the test relies on that tilt still being
        // there.
        pad.PadConnected = false;
        game.Step();
        Assert.IsType<StandardPauseHandler>(run.PauseHandler);
        Assert.True(Shown(game, Pause));

        // Plugged in again it is read again; the pause stays until the player continues.
        pad.PadConnected = true;
        game.Step(2);
        Assert.IsType<StandardPauseHandler>(run.PauseHandler);
        Press(game, PadButton.Start);
        Assert.Null(run.PauseHandler);
        // Nothing touches the stick after the pad returns; the old tilt steers left again once the
        // pause is over.
        game.Step();
        Assert.Equal(Locomotion.RotationDirection.Left, ((Locomotion)run.Locomotion!).Direction);
    }

    [Fact]
    public void In_the_menu_the_D_pad_moves_the_focus_A_opens_B_closes_and_the_shoulders_turn_pages()
    {
        using var menu = new MenuScreen();
        var game = menu.Game;
        game.Platform.Pending.PadConnected = true;
        var ui = game.Engine.Ui;
        for (var i = 0; i < 20 && ui.Focused != menu.View.InventoryButton; i++)
            Press(game, PadButton.DPadDown);
        Assert.Same(menu.View.InventoryButton, ui.Focused);
        Press(game, PadButton.A);
        Assert.IsType<InventoryPanelController>(menu.Active);

        var basic = menu.Catalog.DrillComponentAssetProvider.DefaultEngine;
        // A full inventory is what gives the grid its three pages. The panel is closed and opened
        // again before the pages are counted.
        while (menu.Player.CurrentInventorySize < Quorvex.Items.Player.MaxInventorySize)
            menu.Player.AddInventoryItem(basic.CreateComponent(0));
        Press(game, PadButton.B);
        Assert.Null(menu.Active);
        menu.Click("InventoryButton");
        var grid = menu.Panel.InventoryPanel.Inventory;
        Assert.Equal(3, grid.PageCount);
        var scroll = grid.GetComponent<Quorvex.Engine.UI.HorizontalScrollView>()!;
        // Three pages put the scroll positions at 0, 0.5 and 1, so each shoulder press must move
        // by exactly one page, starting from the first.
        Press(game, PadButton.RightShoulder);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 3);
        Press(game, PadButton.RightShoulder);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        Press(game, PadButton.LeftShoulder);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 3);

        // Start is the run's pause; in the menu it leaves the panel alone.
        Press(game, PadButton.Start);
        Assert.IsType<InventoryPanelController>(menu.Active);
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems));
    }

    /// <summary>
    /// Takes two frames, one with the button down and one with it up. Without the second, pressing
    /// the same button twice in a row would look like one long hold.
    /// </summary>
    private static void Press(GameHarness game, PadButton button)
    {
        game.Platform.Pending[button] = true;
        game.Step();
        game.Platform.Pending[button] = false;
        game.Step();
    }
}
