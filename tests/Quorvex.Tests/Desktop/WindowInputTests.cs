using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Input;
using Quorvex.Engine.UI;
using Quorvex.Menu;
using Quorvex.Tests.Hardening;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// The real window driven from outside as a player's devices drive it, on a display of the test's own, with
/// the frame rate slowed to a few frames a second: what the player does between two frames must not be lost.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>A quarter of a second a frame: a click or a tap falls well inside one.</summary>
    private const string SlowFps = "4";

    private readonly TempFolder temp = new();

    /// <summary>A click on the settings button, or Tab then Enter (the first button in reading order is the drill's).</summary>
    [SkippableTheory]
    [InlineData("click", "SettingsPanelController")]
    [InlineData("keys", "PlayerPanelController")]
    public void A_press_shorter_than_a_frame_presses_a_menu_button(string how, string panel)
    {
        var missing = PrivateDisplay.Missing();
        Skip.If(missing is not null, missing);
        var centre = ButtonCentreInWindow("SettingsButton");
        using var display = PrivateDisplay.Start();
        var data = temp.File("data");
        var report = temp.File("report.json");
        var game = Launch(display, data, "--frames", "60", "--report", report);

        WaitForLog(data, game, "Screen MenuState");
        var window = WindowOf(display, game);
        if (how == "click")
        {
            display.Run("xdotool", "mousemove", "--window", window, Num(centre.X), Num(centre.Y), "click", "1");
        }
        else
        {
            display.Run("xdotool", "windowfocus", "--sync", window);
            display.Run("xdotool", "key", "Tab", "Return");
        }

        var r = Finish(game, report);
        Assert.Equal("MenuState", r.GetProperty("state").GetString());
        Assert.Equal(panel, r.GetProperty("menu").GetProperty("activePanel").GetString());
    }

    [SkippableFact]
    public void Minimising_the_window_pauses_the_run_and_it_stays_paused_when_the_window_comes_back()
    {
        var missing = PrivateDisplay.Missing("openbox", "xprop");
        Skip.If(missing is not null, missing);
        using var display = PrivateDisplay.Start();
        var manager = display.Launch("openbox");
        var data = temp.File("data");
        Directory.CreateDirectory(data);

        // Without tips a pause shows the pause panel, which the built-in player leaves alone.
        File.WriteAllText(Path.Combine(data, "settings.kv"), "QX_ShowTipsKey=0\n");
        var report = temp.File("report.json");
        var game = Launch(display, data, "--autoplay", "--frames", "100000", "--report", report);

        WaitForLog(data, game, "Screen GameState");
        var window = WindowOf(display, game);
        display.Run("xdotool", "windowminimize", "--sync", window);
        Assert.Contains("Iconic", display.Run("xprop", "-id", window, "WM_STATE"));
        WaitForLog(data, game, "The window is inactive");
        display.Run("xdotool", "windowactivate", "--sync", window);
        WaitForLog(data, game, "The window is active again");

        // The window manager's close, as a player closes the window.
        display.Run("xdotool", "key", "--clearmodifiers", "alt+F4");
        var r = Finish(game, report);
        Assert.False(manager.HasExited, "the window manager stopped");
        Assert.Equal("GameState", r.GetProperty("state").GetString());
        Assert.Equal("StandardPauseHandler", r.GetProperty("run").GetProperty("paused").GetString());
    }

    /// <summary>Where the menu's button is in a window of the default size, from the game's own layout.</summary>
    private static Vec2 ButtonCentreInWindow(string name)
    {
        using var game = new GameHarness();
        game.WaitForState<MenuState>();
        var canvas = game.Element(name).RequireComponent<RectTransform>().Rect.Center;
        return CanvasMapping.For(Width, Height, game.Engine.Canvas.Width, game.Engine.Canvas.Height).CanvasToWindow(canvas);
    }

    private static Process Launch(PrivateDisplay display, string data, params string[] args) =>
        display.Launch("dotnet", [DesktopProcess.Dll, "--size", $"{Width}x{Height}", "--target-fps", SlowFps, "--data-dir", data, .. args]);

    private static string WindowOf(PrivateDisplay display, Process game) =>
        display.Run("xdotool", "search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Quorvex$").Split('\n')[0].Trim();

    /// <summary>Waits until the game's log has the line; the limit only guards against a hang.</summary>
    private static void WaitForLog(string data, Process game, string text)
    {
        var log = Path.Combine(data, "quorvex.log");
        var watch = Stopwatch.StartNew();
        // Only a hang guard: at four frames a second on a loaded machine the menu alone can take minutes.
        while (watch.Elapsed < TimeSpan.FromMinutes(10))
        {
            if (File.Exists(log))
            {
                using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal))
                    return;
            }

            if (game.HasExited)
                Assert.Fail($"the game ended (exit {game.ExitCode}) before its log said \"{text}\": {game.StandardError.ReadToEnd()}");
            Thread.Sleep(50);
        }

        Assert.Fail($"the game's log never said \"{text}\"");
    }

    private static JsonElement Finish(Process game, string report)
    {
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(10)))
            Assert.Fail("the game did not exit");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stderr.Result}");
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    private static string Num(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    public void Dispose() => temp.Dispose();
}
