/*
 * Drives the confirmation panel and the menu views through a real menu screen, partly by clicks on
 * named elements and partly by calling the view handlers directly. A request made with
 * CreateDecision fills the one panel of the menu view, and a later click on confirm or cancel runs
 * what was registered and hides the panel. The remaining tests check how presses travel from view
 * to listener: with the menu view's listener removed nothing may change, and with it in place the
 * index must arrive.
 */
using Quorvex.Menu;
using Quorvex.Tests.Localization;

namespace Quorvex.Tests.Menu;

public sealed class ConfirmationPanelControllerTests
{
    [Fact]
    public void Confirm_runs_its_actions_in_order_and_closes_with_a_button_sound()
    {
        using var menu = new MenuScreen();
        var log = new List<string>();
        var request = ConfirmationPanelController.CreateDecision(menu.Game.Controller);
        request.SetContent("Sure?");
        request.AddConfirmAction(() => log.Add("a"));
        request.AddConfirmAction(() => log.Add("b"));
        request.AddCancelAction(() => log.Add("cancel"));
        var panel = menu.View.ConfirmationPanel;
        Assert.Equal("Sure?", panel.Content);
        // Counted before the click, so that the later comparison sees just the one sound that
        // confirming adds.
        var sounds = menu.SoundCount("Button");

        menu.Click(MenuScreen.Confirm);
        Assert.Equal(["a", "b"], log);
        Assert.False(panel.IsVisible);
        // The closed panel must let go of its listener, or a later press could reach a question
        // already answered.
        Assert.Null(panel.listener);
        Assert.Equal(sounds + 1, menu.SoundCount("Button"));
    }

    [Fact]
    public void A_notice_without_confirm_only_cancels_and_runs_nothing()
    {
        using var menu = new MenuScreen();
        var ran = false;
        var request = ConfirmationPanelController.CreateDecision(menu.Game.Controller);
        request.HideConfirmAction();
        request.AddConfirmAction(() => ran = true);
        // Looking up the hidden button throws, which proves that a player cannot reach it. The
        // action was added after hiding, so adding one must not bring the button back.
        Assert.Throws<InvalidOperationException>(() => menu.Game.Element(MenuScreen.Confirm));
        menu.Click(MenuScreen.Cancel);
        Assert.False(ran);
        Assert.False(menu.View.ConfirmationPanel.IsVisible);
    }

    [Fact]
    public void A_second_question_takes_over_the_panel_and_the_first_ones_actions_never_run()
    {
        using var menu = new MenuScreen();
        var log = new List<string>();
        var first = ConfirmationPanelController.CreateDecision(menu.Game.Controller);
        first.HideCancelAction();
        first.AddConfirmAction(() => log.Add("first"));
        var second = ConfirmationPanelController.CreateDecision(menu.Game.Controller);
        second.AddConfirmAction(() => log.Add("second"));
        // The first question hid the cancel button. The second must start from a fresh panel and
        // not inherit that.
        Assert.True(menu.View.ConfirmationPanel.CancelButtonVisible);

        menu.Click(MenuScreen.Confirm);
        Assert.Equal(["second"], log);
    }

    [Fact]
    public void Without_a_listener_the_menu_views_ignore_presses()
    {
        using var menu = new MenuScreen();
        var save = Path.Combine(menu.Game.DataDir, Quorvex.Items.Player.LocalFilePath);
        // Null stands for no save file, so the comparison at the end catches a file that is newly
        // created as well as one whose bytes change.
        var saved = File.Exists(save) ? File.ReadAllBytes(save) : null;
        // Counts sounds of every name, unlike SoundCount, so that no press can slip through with a
        // different sound.
        int Sounds() => menu.Game.Platform.Recorder.Events.Count(e => e.Kind == Quorvex.Engine.Audio.AudioEventKind.Sound);
        var sounds = Sounds();
        var inventory = menu.Player.CurrentInventorySize;

        menu.View.listener = null;
        menu.View.OnPlayerClick();
        menu.View.OnStartClick();
        menu.Panel.OnCloseClick();
        menu.View.ConfirmationPanel.OnConfirmClick();
        menu.Panel.InventoryPanel.OnItemClick(0);
        menu.Panel.ProductionPanel.OnIngredientPickerClick(4);
        // Stepping the game gives a delayed effect of the presses time to show before the checks.
        menu.Game.Step(5);

        // Nothing opened, started, played, changed or saved, and nothing went wrong.
        Assert.Null(menu.Active);
        Assert.False(menu.Game.Controller.IsChangingState);
        Assert.Equal("MenuState", menu.Game.StateName);
        Assert.False(menu.Panel.GameObject.ActiveInHierarchy);
        Assert.False(menu.View.ConfirmationPanel.IsVisible);
        Assert.Equal(sounds, Sounds());
        Assert.Equal(inventory, menu.Player.CurrentInventorySize);
        Assert.Equal(saved, File.Exists(save) ? File.ReadAllBytes(save) : null);
        Assert.True(menu.Game.Problems.Count == 0, string.Join("\n", menu.Game.Problems));
    }

    [Fact]
    public void Presses_reach_the_listeners_with_their_indices_and_amounts_carry_their_signs()
    {
        using var menu = new MenuScreen();
        menu.Click("ProductionButton");
        var production = (ProductionPanelController)menu.Active!;
        menu.Panel.ProductionPanel.OnIngredientLeftClick();
        Assert.True(menu.Panel.ProductionPanel.IngredientPickerVisible);
        menu.Panel.ProductionPanel.OnIngredientPickerClick(4);
        // One ingredient of three cannot name a result yet, but its icon must already show in the
        // slot the picker was opened for.
        Assert.Null(production.PossibleResult);
        Assert.True(menu.Panel.ProductionPanel.IngredientLeft.ContentIconImage!.GameObject.ActiveSelf);

        var inspector = menu.Panel.ItemInspectorPanel;
        // The amounts are set without a sign and the view adds it: a reroll costs dust, so 15
        // reads -15, and destroying pays dust, so 7 reads +7.
        inspector.RerollDastAmount = "15";
        inspector.DestroyDastAmount = "7";
        Assert.Equal("-15", inspector.RerollDastAmountIndicator!.Text);
        Assert.Equal("+7", inspector.DestroyDastAmountIndicator!.Text);
        inspector.DestroyDastAmount = "";
        Assert.Equal("+", inspector.DestroyDastAmountIndicator!.Text);
        var sprite = menu.Catalog.NonCrystalProvider.CrystalDust.Icon;
        inspector.ResourceIcon = sprite;
        // Setting one icon must reach each place in the inspector that shows the resource.
        Assert.All(inspector.ResourceIcons, i => Assert.Same(sprite, i.Sprite));
    }
}
