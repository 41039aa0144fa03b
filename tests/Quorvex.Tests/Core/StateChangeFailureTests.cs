/*
 * Makes single steps of a state change throw and checks what the player is left with. PlantFault
 * installs the controller's BeforeChangeStep hook, which receives the state and the step's name,
 * and the two arrays of names feed the theories. The tests then click through the screens, and
 * AssertBackInWorkingMenu waits for the menu and checks that it can be used. Two tests instead
 * make every attempt to load the menu fail, where the game has to end with the error.
 */
using Quorvex.Core;
using Quorvex.Game;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Persistent;
using Quorvex.Tests.Game;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Core;

/// <summary>
/// Each step of a state change made to throw in turn, in the real game: the player always gets a working
/// menu back with the curtain open, and what a run earned is in the save file.
/// </summary>
public sealed class StateChangeFailureTests
{
    /// <summary>
    /// The names must match, letter for letter, what the controller passes to BeforeChangeStep;
    /// otherwise the hook never throws.
    /// </summary>
    private static readonly string[] LoadingSteps = ["LoadImmediately", "OnLoadingStart", "curtain.Unloading", "OnLoadingEnd", "OnLoadingEnd:done"];
    private static readonly string[] UnloadingSteps = ["UnloadImmediately", "OnUnloadingStart", "curtain.Loading", "OnUnloadingEnd", "OnUnloadingEnd:done"];

    public static TheoryData<string, string> MenuToRun()
    {
        // Five steps of the menu's unloading and five of the run's loading make ten cases, each
        // paired with the state whose step is to fail.
        var cases = new TheoryData<string, string>();
        foreach (var step in UnloadingSteps)
            cases.Add(nameof(MenuState), step);
        foreach (var step in LoadingSteps)
            cases.Add(nameof(GameState), step);
        return cases;
    }

    public static TheoryData<string> RunToMenu()
    {
        var cases = new TheoryData<string>();
        foreach (var step in UnloadingSteps)
            cases.Add(step);
        return cases;
    }

    [Theory]
    [MemberData(nameof(MenuToRun))]
    public void A_step_that_throws_on_the_way_into_a_run_leaves_a_working_menu(string stateName, string step)
    {
        using var game = PauseRun.NewGame();
        game.WaitForState<MenuState>();
        // Planted only once the menu is up, so the first entry into the menu at start-up is not
        // affected.
        PlantFault(game, stateName, step);

        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        AssertBackInWorkingMenu(game);

        // The menu works: the next start reaches a run.
        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        // The hook is still installed, but its one fault was spent on the first click, so this
        // change goes through.
        game.WaitForState<GameState>();
    }

    [Theory]
    [MemberData(nameof(RunToMenu))]
    public void A_step_that_throws_on_the_way_out_of_a_run_keeps_its_loot(string step)
    {
        using var game = PauseRun.NewGame();
        var run = PauseRun.Start(game);
        var amber = game.Controller.DataManager.CrystalProvider.FindAsset("amber")!;
        // The loot is put straight into the run, which makes the expected amount exact: saved once
        // it is 7, added twice it would be 14.
        run.loot.crystals.Add(amber, 7);
        PlantFault(game, nameof(GameState), step);

        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        AssertBackInWorkingMenu(game);

        // Saved once, not twice, whichever step failed.
        var menu = (MenuState)game.Controller.CurrentState!;
        Assert.Equal(7, menu.Player!.Crystals[amber]);
        Assert.False(game.Controller.UIManager.GameView.GameObject.ActiveSelf);
        // Just the planted failure is counted, so the change that brings the menu back has to
        // succeed at the first try.
        Assert.Equal(1, game.Controller.FailedStateChanges);
    }

    [Theory]
    [MemberData(nameof(RunToMenu))]
    public void A_step_that_throws_on_the_way_out_of_a_run_still_clears_the_run_from_the_menu_and_closes_its_report(string step)
    {
        using var game = PauseRun.NewGame();
        var run = PauseRun.Start(game);
        // Dying, reviving and steering on give the run an active shield and things on screen
        // before the fault is planted. Without them there would be little that a broken exit could
        // leave behind in the menu.
        PauseRun.Die(game, run);
        game.Click(PauseRun.End + "/Box/ResourceRevive");
        LeavingRunScenarioTests.SteerUntilThingsAreOnScreen(game);
        Assert.True(run.IsShieldActive);
        PlantFault(game, nameof(GameState), step);

        game.ClickButton(game.Controller.UIManager.GameView.PauseButton);
        game.ClickButton(game.Controller.UIManager.GameView.PausePanel.MenuButton);
        AssertBackInWorkingMenu(game);
        // Gives anything the broken exit left running a few frames to show itself.
        game.Step(3);

        LeavingRunScenarioTests.AssertTheMenuShowsNothingOfTheRun(game);
        Assert.Equal("menu", LeavingRunScenarioTests.RunEntry(game).GetProperty("endedBy").GetString());
        Assert.Null(game.Controller.GameManager.CurrentRun);
        Assert.False(game.Controller.UIManager.GameView.PausePanel.IsVisible);
    }

    [Fact]
    public void A_menu_that_cannot_load_at_all_ends_the_game_with_the_error()
    {
        using var game = PauseRun.NewGame();
        game.WaitForState<MenuState>();
        // Unlike PlantFault, this throws on each attempt, so returning to a menu after the first
        // failure fails too.
        game.Controller.BeforeChangeStep = (state, name) =>
        {
            if (state is MenuState && name == "OnLoadingStart")
                throw new InvalidOperationException("planted: the menu never loads");
        };

        game.Controller.ChangeState(new MenuState(game.Controller));
        game.StepUntil(() => game.Engine.QuitRequested, 600, "the game gives up");
        Assert.Contains("the menu never loads", game.Engine.FatalError!.Message, StringComparison.Ordinal);
        // Giving up must also end the change in progress, not leave the controller marked as busy.
        Assert.False(game.Controller.IsChangingState);
    }

    [Fact]
    public void The_executable_exits_1_with_the_error_when_no_menu_can_load()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qx-fatal-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();
        try
        {
            // The controller is created inside Run, so AfterStart is where the test can reach it
            // to install the hook. The hook fails each menu at OnLoadingEnd, so no attempt gets as
            // far as a usable menu.
            var code = Quorvex.Desktop.DesktopApp.Run(["--headless", "--frames", "100000", "--data-dir", dir, "--assets", GameHarness.RepoAssets], new StringWriter(), error, options =>
                new QuorvexApplication(options)
                {
                    AfterStart = (game, _) => game.Controller.BeforeChangeStep = (state, step) =>
                    {
                        if (state is MenuState && step == "OnLoadingEnd")
                            throw new InvalidOperationException("planted: no menu");
                    },
                });

            Assert.Equal(1, code);
            Assert.Contains("planted: no menu", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // The application ran in this process and Translator is static, so it is reset even
            // when an assertion fails, and before the delete, which may throw.
            Quorvex.Localization.Translator.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("UnloadImmediately")]
    [InlineData("OnUnloadingStart")]
    public void After_the_menu_failed_to_leave_one_escape_cancels_the_open_question_and_nothing_more(string step)
    {
        // The failing menu was still listening for Esc; a second listener would also close the page under the question.
        using var game = PauseRun.NewGame();
        game.WaitForState<MenuState>();
        PlantFault(game, nameof(MenuState), step);
        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        AssertBackInWorkingMenu(game);

        var menu = new Menu.MenuScreen(game);
        var item = menu.Player.GetInventoryItem(0);
        // Adds the price of one reroll, so the button can lead to the confirmation question
        // whatever the player owned before.
        menu.Player.NonCrystals.Add(menu.Catalog.NonCrystalProvider.CrystalDust, item.Asset.RerollCost);
        menu.Click("InventoryButton");
        menu.Click(Menu.MenuScreen.Grid + "0");
        menu.Click(Menu.MenuScreen.Content + "ItemInspectorPanel/RerollButton");
        Assert.True(menu.View.ConfirmationPanel.IsVisible);
        menu.Key(Quorvex.Engine.Input.Key.Escape);
        Assert.False(menu.View.ConfirmationPanel.IsVisible);
        Assert.IsType<ItemInspectorPanelController>(menu.Active);
    }

    // Throws once, at the named step of the named state, like a bug that a later try does not meet.
    private static void PlantFault(GameHarness game, string stateName, string step)
    {
        var thrown = false;
        // Assignment replaces a hook installed earlier, so only the latest planted fault is
        // active.
        game.Controller.BeforeChangeStep = (state, name) =>
        {
            if (!thrown && state.GetType().Name == stateName && name == step)
            {
                // Set before the throw, since nothing after it would run.
                thrown = true;
                throw new InvalidOperationException($"planted: {stateName} {step}");
            }
        };
    }

    private static void AssertBackInWorkingMenu(GameHarness game)
    {
        game.WaitForState<MenuState>();
        var controller = game.Controller;
        var menu = (MenuState)controller.CurrentState!;
        // The panel may still count as shown when its scale has reached 0, so only the two
        // together mean a closed curtain.
        Assert.False(controller.UIManager.LoadingPanel.IsShown && controller.UIManager.LoadingPanel.CurrentScale > 0f, "the curtain stays closed");
        // The menu can be the current state before its view has a listener, and a click in between
        // could be lost, so callers may click only after this wait.
        game.StepUntil(() => menu.View.listener is not null, 30, "menu buttons live");
        // Proves that the fault was really hit; a step name that matched nothing would otherwise
        // look like a successful recovery.
        Assert.Contains(game.Problems, p => p.Contains("planted", StringComparison.Ordinal));
        Assert.Null(game.Engine.FatalError);
        Assert.True(controller.UIManager.MenuView.GameObject.ActiveSelf);
    }
}
