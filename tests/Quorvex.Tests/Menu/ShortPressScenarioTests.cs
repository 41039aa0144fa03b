/*
 * Feeds the menu input events directly through the platform's pending list, where a press and its
 * release arrive together in one frame. Code that looked just at the held state would miss such
 * input, so each test checks the effect: a panel opened, a setting flipped or a panel closed.
 */
using Quorvex.Audio;
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Menu;

namespace Quorvex.Tests.Menu;

/// <summary>
/// The real menu, headless, fed presses as the window reports a quick click or a touchpad's tap: the press and
/// its release inside one frame, the held state already back up.
/// </summary>
public sealed class ShortPressScenarioTests
{
    private static void ClickWithinOneFrame(MenuScreen menu, string button, int clicks)
    {
        var game = menu.Game;
        // Pointer events carry window coordinates, so the button's centre is converted from canvas
        // coordinates first.
        var centre = game.Engine.Input.Mapping.CanvasToWindow(game.Element(button).RequireComponent<RectTransform>().Rect.Center);
        for (var i = 0; i < clicks; i++)
        {
            game.Platform.Pending.Add(InputEvent.OfPointer(true, centre));
            game.Platform.Pending.Add(InputEvent.OfPointer(false, centre));
        }

        // Allows two frames for each click and two more: 4 frames for one click, 8 for three.
        game.Step(2 * clicks + 2);
    }

    [Fact]
    public void A_click_inside_one_frame_opens_the_settings()
    {
        using var menu = new MenuScreen();
        ClickWithinOneFrame(menu, "SettingsButton", 1);
        Assert.IsType<SettingsPanelController>(menu.Active);
    }

    /// <summary>
    /// The sound starts at 1 and each click flips it, so 1, 2 and 3 clicks end at 0, 1 and 0. One
    /// lost click would give the opposite value.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void Every_click_of_a_double_click_counts(int clicks, int soundsAfter)
    {
        using var menu = new MenuScreen();
        Assert.Equal(1, menu.Game.Engine.Settings.GetInt(AudioManager.PlaySoundsKey, 1));
        ClickWithinOneFrame(menu, "SoundButton", clicks);
        Assert.Equal(soundsAfter, menu.Game.Engine.Settings.GetInt(AudioManager.PlaySoundsKey, 1));
    }

    [Fact]
    public void Esc_tapped_inside_one_frame_closes_the_panel()
    {
        using var menu = new MenuScreen();
        menu.Click("SettingsButton");
        Assert.IsType<SettingsPanelController>(menu.Active);
        menu.Game.Platform.Pending.Add(InputEvent.OfKey(Key.Escape, true));
        menu.Game.Platform.Pending.Add(InputEvent.OfKey(Key.Escape, false));
        menu.Game.Step(30);
        Assert.Null(menu.Active);
    }
}
