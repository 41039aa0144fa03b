/*
 * Checks the quit button at two levels. The first two tests run the menu inside the test process
 * and look at the engine's QuitRequested flag. The other two start the desktop program as a
 * separate process, let a script click the button at a set frame, and read the exit code and the
 * JSON report it leaves. Those runs get a frame limit far beyond the click, so a small frame count
 * in the report proves that the button ended them.
 */
using System.Text.Json;
using Quorvex.Audio;
using Quorvex.Core;
using Quorvex.Engine.Input;
using Quorvex.Engine.Raylib;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;
using Quorvex.Tests.Desktop;
using Quorvex.Tests.Hardening;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Menu;

/// <summary>The menu's quit button: there on a desktop only, and it ends the program at once.</summary>
public sealed class QuitButtonScenarioTests
{
    [Fact]
    public void A_phone_host_shows_no_quit_button_and_the_keyboard_never_reaches_one()
    {
        using var menu = new MenuScreen(new GameHarness());
        Assert.False(menu.View.QuitButtonVisible);
        Assert.False(UiSystem.IsVisible(menu.View.QuitButton!.GameObject));
        // Checks after each of the twenty presses and not just at the end, as focus could pass
        // over the hidden button and move on.
        for (var i = 0; i < 20; i++)
        {
            menu.Key(Key.Tab);
            Assert.NotSame(menu.View.QuitButton, menu.Game.Engine.Ui.Focused);
        }

        Assert.False(menu.Game.Engine.QuitRequested);
    }

    [Fact]
    public void On_a_desktop_the_quit_button_stands_in_the_menu_and_ends_the_program_without_asking()
    {
        using var menu = new MenuScreen(new GameHarness(desktop: true));
        Assert.True(UiSystem.IsVisible(menu.View.QuitButton!.GameObject));
        menu.Click("QuitButton");
        Assert.True(menu.Game.Engine.QuitRequested);
        // The quit is requested with the confirmation panel still hidden, so no question stands
        // between the click and the end.
        Assert.False(menu.View.ConfirmationPanel.IsVisible);
    }

    [Fact]
    public void The_quit_button_ends_the_real_process_and_its_report_lists_the_levels_and_keys_in_use()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        // Values other than the defaults are written before the process starts, so finding them in
        // its report shows they were read from this directory. No save call follows, so SetInt
        // itself must bring them to disk.
        var settings = new KeyValueStore(Path.Combine(data, KeyValueStore.DefaultFileName), new Engine.EngineLog { WriteToConsole = false });
        settings.SetInt(AudioManager.MusicVolumeKey, 40);
        settings.SetInt(AudioManager.SoundVolumeKey, 70);
        // Replaces just the first of the two keys for steering left. The second keeps its default,
        // which is why the report is expected to list J and then A.
        settings.SetInt(KeyBindingSettings.SettingKey(InputAction.SteerLeft, 0), (int)Key.J);
        // A script line gives the frame, the action and its target: here a click on the button at
        // frame 40.
        File.WriteAllText(temp.File("quit.txt"), "40 click QuitButton\n");

        // Far more frames than the script needs: only the button can end the run this early.
        var (code, _, stderr) = DesktopProcess.Run("--headless", "--frames", "100000", "--data-dir", data, "--script", temp.File("quit.txt"), "--report", temp.File("r.json"));

        Assert.True(code == 0, $"exit {code}\n{stderr}");
        using var report = JsonDocument.Parse(File.ReadAllText(temp.File("r.json")));
        var r = report.RootElement;
        // The click comes at frame 40, so the count must lie above that. The upper end leaves a
        // little room for the press and release to be handled.
        Assert.InRange(r.GetProperty("frames").GetInt64(), 41, 43);
        Assert.Equal("MenuState", r.GetProperty("state").GetString());
        var s = r.GetProperty("settings");
        Assert.Equal(40, s.GetProperty("musicVolume").GetInt32());
        Assert.Equal(70, s.GetProperty("soundVolume").GetInt32());
        var keys = s.GetProperty("keyBindings");
        Assert.Equal(["J", "A"], keys.GetProperty("steerLeft").EnumerateArray().Select(k => k.GetString()!));
        Assert.Equal(["Escape"], keys.GetProperty("back").EnumerateArray().Select(k => k.GetString()!));
        // Counts the actions in the report, so adding or removing a bindable action means changing
        // this number.
        Assert.Equal(7, keys.EnumerateObject().Count());
    }

    [SkippableFact]
    public void In_the_window_the_quit_button_closes_it_and_ends_the_process()
    {
        // The variable is tested first, so the platform is not asked about a display when none is
        // named.
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !RaylibPlatform.IsDisplayAvailable(),
            "No display here: the window test runs under a display (CI uses xvfb-run -a).");
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("quit.txt"), "60 click QuitButton\n");
        var (code, stdout, stderr) = DesktopProcess.Run("--frames", "100000", "--data-dir", temp.File("data"), "--script", temp.File("quit.txt"), "--report", temp.File("r.json"));
        // A display can be named and still refuse the window. Just that message skips the test;
        // any other failing exit reaches the assertion below.
        Skip.If(code != 0 && stderr.Contains("Failed to open display", StringComparison.Ordinal), "The display refused the window:\n" + stderr);

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        using var report = JsonDocument.Parse(File.ReadAllText(temp.File("r.json")));
        Assert.False(report.RootElement.GetProperty("headless").GetBoolean());
        Assert.InRange(report.RootElement.GetProperty("frames").GetInt64(), 61, 63);
    }
}
