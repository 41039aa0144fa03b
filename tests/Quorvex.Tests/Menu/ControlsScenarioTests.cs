/*
 * Runs the game headless and rebinds keys by clicking slots and pressing keys, then checks four
 * places that must agree: the slot's label, the message line, the live bindings and the settings
 * store. KeysPage opens the page, and the small helpers below it read each of those places. Tests
 * that need other starting settings pass a prepared GameHarness, because bindings are read from
 * the store at start-up. Raw input goes through Platform.Pending and takes effect only when the
 * game is stepped.
 */
using Quorvex.Core;
using Quorvex.Engine.Input;
using Quorvex.Engine.Storage;
using Quorvex.Game;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Menu;

/// <summary>
/// The keys page of the real game: a key slot pressed, then a key, as the player does; what the settings
/// file keeps, and what the input layer then does with the keys in the menu and in a run.
/// </summary>
public sealed class ControlsScenarioTests
{
    private const string Page = MenuScreen.Content + "ControlsPanel/";

    /// <summary>
    /// Reaches the page by the same clicks as a player, and the type check makes a wrong turn fail
    /// here instead of in a later assertion. Without a game argument, MenuScreen receives null and
    /// menu.Game supplies the harness to use.
    /// </summary>
    private static MenuScreen KeysPage(GameHarness? game = null)
    {
        var menu = new MenuScreen(game);
        menu.Click("SettingsButton");
        menu.Click(MenuScreen.Content + "SettingsPanel/ControlsButton");
        Assert.IsType<ControlsPanelController>(menu.Active);
        return menu;
    }

    private static string Message(MenuScreen menu) => menu.Panel.ControlsPanel.Message;

    private static string Box(MenuScreen menu, string action, int slot) => menu.Game.Text(Page + action + "/Key" + slot + "/Label");

    /// <summary>
    /// Opens a separate store on the same file, so a value read here has reached the disk and is
    /// not just held in the running game's memory.
    /// </summary>
    private static KeyValueStore Stored(GameHarness game) => new(Path.Combine(game.DataDir, KeyValueStore.DefaultFileName), game.Log);

    private static KeyBindings InUse(GameHarness game) => game.Engine.Input.Bindings;

    [Fact]
    public void A_key_bound_to_steer_left_steers_in_the_next_run_the_key_it_replaced_no_longer_does_and_a_restart_keeps_it()
    {
        // Without tips, so that the run's first lesson does not pause it while the keys are tried.
        using var menu = KeysPage(new GameHarness(settings: s => s.SetInt(Quorvex.Game.TipsController.ShowTipsKey, 0)));
        var game = menu.Game;
        menu.Click(Page + "SteerLeft/Key0");
        Assert.Equal("…", Box(menu, "SteerLeft", 0));
        Assert.Equal("Press a key for: Steer left (Esc cancels)", Message(menu));
        menu.Key(Key.J);

        // Only slot 0 changes. The second key, A, stays, so the action still has two keys.
        Assert.Equal("J", Box(menu, "SteerLeft", 0));
        Assert.Equal("A", Box(menu, "SteerLeft", 1));
        Assert.Equal("J now does: Steer left", Message(menu));
        Assert.Equal((int)Key.J, Stored(game).GetInt(KeyBindingSettings.SettingKey(InputAction.SteerLeft, 0), -1));
        Assert.Equal(Key.J, InUse(game)[InputAction.SteerLeft, 0]);

        // Closing steps back one page at a time, from keys to settings and then to the menu, where
        // the start button can be clicked.
        menu.Click(MenuScreen.Frame + "CloseButton");
        Assert.IsType<SettingsPanelController>(menu.Active);
        menu.Click(MenuScreen.Frame + "CloseButton");
        game.ClickButton(menu.View.StartButton);
        game.WaitForState<GameState>();
        game.Step(60);
        var drill = game.Controller.GameManager.Drill.Transform;

        // The arrow it replaced: no finger, the drill keeps its line.
        var x = drill.Position.X;
        // The old key must produce no touch at all, and the drill's X must match the earlier value
        // to four decimals after 30 steps.
        game.Platform.Pending[Key.Left] = true;
        game.Step(30);
        Assert.Equal(0, game.Engine.Input.TouchCount);
        Assert.Equal(x, drill.Position.X, 4);
        game.Platform.Pending[Key.Left] = false;

        game.Platform.Pending[Key.J] = true;
        game.Step(30);
        // Steering by key reaches the game as one simulated touch. Left means that its X lies in
        // the left half of the screen, which the drill then follows.
        Assert.Equal(1, game.Engine.Input.TouchCount);
        Assert.True(game.Engine.Input.TouchPosition.X < game.Engine.Input.ScreenWidth / 2f);
        Assert.True(drill.Position.X < x - 0.01f, $"the drill did not go left: {x} -> {drill.Position.X}");
        game.Platform.Pending[Key.J] = false;

        // A second game on the same data folder stands for the restart. Both slots must load, the
        // changed one and the untouched one, without a logged problem.
        using var again = new GameHarness(dataDir: game.DataDir);
        Assert.Equal(Key.J, InUse(again)[InputAction.SteerLeft, 0]);
        Assert.Equal(Key.A, InUse(again)[InputAction.SteerLeft, 1]);
        Assert.True(again.Problems.Count == 0, string.Join("\n", again.Problems));
    }

    /// <summary>
    /// Each row gives a slot a key that another action holds by default. Three of those keys also
    /// have a visible effect of their own: F11 switches full screen, Tab moves the focus and Space
    /// presses the focused button.
    /// </summary>
    [Theory]
    [InlineData("SteerLeft", 0, Key.D, "D is already set to: Steer right. Choose another key.")]
    [InlineData("Back", 1, Key.Space, "Space is already set to: Press button. Choose another key.")]
    [InlineData("FocusPrevious", 1, Key.F11, "F11 is already set to: Full screen. Choose another key.")]
    [InlineData("SteerRight", 1, Key.Tab, "Tab is already set to: Next button. Choose another key.")]
    public void A_key_another_action_holds_is_refused_with_a_line_naming_that_action_and_does_not_do_its_action(string action, int slot, Key key, string message)
    {
        using var menu = KeysPage();
        var game = menu.Game;
        var before = Box(menu, action, slot);
        // Starting with no focus gives the later null check its meaning, since a Tab that leaked
        // through would focus something.
        game.Engine.Ui.Focused = null;
        menu.Click(Page + action + "/Key" + slot);
        menu.Key(key);

        Assert.Equal(message, Message(menu));
        Assert.Equal(before, Box(menu, action, slot));
        Assert.True(InUse(game).SameAs(KeyBindingSettings.Defaults()));
        // A refusal writes nothing: the slot has no entry in the store, not even one holding its
        // default.
        Assert.False(Stored(game).HasKey(KeyBindingSettings.SettingKey(Enum.Parse<InputAction>(action), slot)));

        // The key only answered the question: no full screen, no focus moved, the page still open.
        Assert.False(game.Engine.IsFullscreen);
        Assert.Null(game.Engine.Ui.Focused);
        Assert.IsType<ControlsPanelController>(menu.Active);
    }

    [Fact]
    public void Esc_cancels_a_key_being_set_even_when_back_is_bound_elsewhere_and_only_then_leaves_the_page()
    {
        using var menu = KeysPage();
        var game = menu.Game;

        // Back moves to Q; Esc is then bound to nothing.
        menu.Click(Page + "Back/Key0");
        menu.Key(Key.Q);
        Assert.Equal(Key.Q, InUse(game)[InputAction.Back, 0]);
        // The premise for the rest of the test: with Esc unbound, the cancel below cannot come
        // from the Back action.
        Assert.False(InUse(game).TryFind(Key.Escape, out _, out _));

        menu.Click(Page + "SteerRight/Key0");
        menu.Key(Key.Escape);
        Assert.Equal("Nothing changed.", Message(menu));
        Assert.Equal("→", Box(menu, "SteerRight", 0));
        Assert.Equal(Key.Right, InUse(game)[InputAction.SteerRight, 0]);
        Assert.IsType<ControlsPanelController>(menu.Active);

        // Esc does nothing more now; Q goes back to the settings.
        menu.Key(Key.Escape);
        Assert.IsType<ControlsPanelController>(menu.Active);
        // Q has to close the page, which shows that Back still works and has only moved to another
        // key.
        menu.Key(Key.Q);
        Assert.IsType<SettingsPanelController>(menu.Active);
    }

    [Fact]
    public void The_keyboard_alone_reaches_a_key_box_starts_it_with_enter_binds_a_new_confirm_key_and_resets()
    {
        using var menu = KeysPage();
        var game = menu.Game;
        var box = menu.Panel.ControlsPanel.KeyButton(InputAction.Confirm, 0)!;
        // Tab goes through the page's controls one by one. The limit of 30 makes an unreachable
        // box fail at the assertion below instead of looping for ever.
        for (var i = 0; i < 30 && game.Engine.Ui.Focused != box; i++)
            menu.Key(Key.Tab);
        Assert.Same(box, game.Engine.Ui.Focused);

        // Enter starts the wait and is not taken for the new key.
        menu.Key(Key.Enter);
        Assert.Equal("…", Box(menu, "Confirm", 0));
        menu.Key(Key.K);
        Assert.Equal(Key.K, InUse(game)[InputAction.Confirm, 0]);
        Assert.Equal("K", Box(menu, "Confirm", 0));

        // K now presses the focused button; Enter no longer does.
        var reset = menu.Panel.ControlsPanel.ResetButton!;
        for (var i = 0; i < 30 && game.Engine.Ui.Focused != reset; i++)
            menu.Key(Key.Tab);
        Assert.Same(reset, game.Engine.Ui.Focused);
        // Enter is pressed with the reset button focused. If it still confirmed, the defaults
        // would return and the next check for K would fail.
        menu.Key(Key.Enter);
        Assert.Equal(Key.K, InUse(game)[InputAction.Confirm, 0]);
        menu.Key(Key.K);
        Assert.Equal("The default keys are back.", Message(menu));
        Assert.True(InUse(game).SameAs(KeyBindingSettings.Defaults()));
        Assert.Equal("Enter", Box(menu, "Confirm", 0));
        // After the reset, the store holds Enter's number explicitly; the -1 fallback would show a
        // missing entry.
        Assert.Equal((int)Key.Enter, Stored(game).GetInt(KeyBindingSettings.SettingKey(InputAction.Confirm, 0), -1));
    }

    [Fact]
    public void The_pad_keeps_its_buttons_whatever_the_keys_are_bound_to()
    {
        // The bindings are stored before the game starts: J is the only key for steer left, as -1
        // empties its second slot, and Q is the first key for Back. The pad's B and left buttons
        // must work regardless.
        var game = new GameHarness(settings: s =>
        {
            s.SetInt(KeyBindingSettings.SettingKey(InputAction.SteerLeft, 0), (int)Key.J);
            s.SetInt(KeyBindingSettings.SettingKey(InputAction.SteerLeft, 1), -1);
            s.SetInt(KeyBindingSettings.SettingKey(InputAction.Back, 0), (int)Key.Q);
        });
        using var menu = new MenuScreen(game);
        menu.Click("SettingsButton");
        var pending = game.Platform.Pending;
        pending.PadConnected = true;
        game.Step();
        // The button is held for one step and released for the next, so the game sees a complete
        // press. It closes the settings panel, leaving no active page.
        pending[PadButton.B] = true;
        game.Step();
        pending[PadButton.B] = false;
        game.Step();
        Assert.Null(menu.Active);

        game.ClickButton(menu.View.StartButton);
        game.WaitForState<GameState>();
        game.Step(30);
        // The pad steers through the same simulated touch as the keys, in the left half of the
        // screen.
        pending[PadButton.DPadLeft] = true;
        game.Step();
        Assert.Equal(1, game.Engine.Input.TouchCount);
        Assert.True(game.Engine.Input.TouchPosition.X < game.Engine.Input.ScreenWidth / 2f);
    }

    public static TheoryData<string, int> BrokenStores => new()
    {
        // A key in two places, a number that is no key, Shift, and an action left without its first key.
        { "SteerLeft0", (int)Key.L },
        { "Back0", 9999 },
        { "Confirm1", (int)Key.Shift },
        { "Fullscreen0", -1 },
    };

    [Theory]
    [MemberData(nameof(BrokenStores))]
    public void A_stored_set_that_breaks_the_rules_gives_the_default_keys_with_one_warning(string slot, int value)
    {
        using var game = new GameHarness(settings: s =>
        {
            // L on the second steer-right slot clashes only with the SteerLeft0 row. In the other
            // rows it is an extra change that must vanish too, showing that one bad entry discards
            // the whole stored set and not just itself.
            s.SetInt(KeyBindingSettings.KeyPrefix + "SteerRight1", (int)Key.L);
            s.SetInt(KeyBindingSettings.KeyPrefix + slot, value);
        });
        game.WaitForState<MenuState>();
        Assert.True(InUse(game).SameAs(KeyBindingSettings.Defaults()));
        // Assert.Single fails on none and on more than one, so a warning for each slot would not
        // pass.
        Assert.Single(game.Problems, p => p.Contains("default keys", StringComparison.Ordinal));
    }
}
