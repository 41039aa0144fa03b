/*
 * Drives whole games frame by frame on the test harness and checks what the HUD then holds or
 * draws. Each test builds its own game with NewGame and disposes it, so nothing carries over from
 * one to the next. Within a test the order is fixed: set a value or hold a key, step the game,
 * then read the view. Most checks read the view's texts, colours and scales; the health bar is
 * judged from the renderer's captured draw list, which Visible cuts down to what the scissors let
 * through.
 */
using Quorvex.Engine;
using Quorvex.Engine.Input;
using Quorvex.Game;
using Quorvex.Localization;
using Quorvex.Tests.Game;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Scenario;
using Quorvex.UI;

namespace Quorvex.Tests.UI;

/// <summary>The run's HUD as the player sees it, driven by the run's own frames.</summary>
public sealed class GameHudScenarioTests
{
    private static GameHarness NewGame(int language = 0) =>
        new(settings: s =>
        {
            s.SetInt(TipsController.ShowTipsKey, 0);
            s.SetInt(Translator.LanguageKey, language);
        });

    /// <summary>
    /// Depth is set through the concrete type, so a run with another kind of locomotion fails at
    /// this cast.
    /// </summary>
    private static Locomotion Locomotion(GameState run) => (Locomotion)run.Locomotion!;

    /// <summary>
    /// The unit is chosen from the unrounded depth: 999.6 is still below 1000, so it rounds to
    /// "1000 m", while 1000 itself becomes 1.00 km. In kilo-units the third decimal rounds up at a
    /// half, so 12345 gives 12.35.
    /// </summary>
    [Theory]
    [InlineData(0, "Depth")]
    [InlineData(1, "Głębokość")]
    public void The_depth_shows_whole_units_below_a_thousand_and_kilo_units_with_two_decimals_from_it(int language, string caption)
    {
        using var game = NewGame(language);
        var run = PauseRun.Start(game);
        var text = run.view.InfoPanel.DistanceIndicator.Indicator;

        // The caption stands in its own smaller line above the number.
        Assert.Equal(caption, run.view.InfoPanel.DistanceIndicator.Caption!.PlainText);
        // The expected texts take the decimal separator of the machine's culture, so the test also
        // holds where that is a comma; the language under test changes only the caption.
        var sep = System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;

        // Tiny frames, so that the depth the test sets moves by almost nothing before it is shown.
        game.Platform.Step = 1e-5f;
        // One run goes through these depths in order, so each text must replace the one before it.
        // The closing 3 shows that the label returns from kilo-units to whole units.
        foreach (var (depth, shown) in new[]
        {
            (0f, "0 m"), (12.4f, "12 m"), (12.6f, "13 m"), (999.4f, "999 m"), (999.6f, "1000 m"), (1000f, $"1{sep}00 km"),
            (1234f, $"1{sep}23 km"), (1005f, $"1{sep}01 km"), (1006f, $"1{sep}01 km"), (1005.2f, $"1{sep}01 km"), (1006f, $"1{sep}01 km"), (2500f, $"2{sep}50 km"), (12345f, $"12{sep}35 km"), (3f, "3 m"),
        })
        {
            Locomotion(run).Depth = depth;
            game.Step();
            Assert.Equal(shown, text.PlainText);
        }
    }

    [Fact]
    public void The_health_bar_is_drawn_as_its_own_bar_cut_to_the_health_from_empty_to_full()
    {
        using var game = NewGame();
        var run = PauseRun.Start(game);
        // Things already in the world are removed so that meeting one cannot alter the health the
        // test sets.
        game.Controller.GameManager.PickablesController.Clear();
        game.Controller.GameManager.ObstaclesController.Clear();
        var renderer = ((Engine.Headless.HeadlessPlatform)game.Platform).HeadlessRenderer;
        // Capture has to be on before the first step, because LastFrame is read after each one.
        renderer.Capture = true;
        var info = run.view.InfoPanel;
        var image = info.HealthBar.GameObject.GetComponentInChildren<Engine.UI.Image>()!;
        var sprite = image.Sprite!;
        var (left, bottom, right, top) = sprite.Border;
        float? fullScale = null;

        // Full first: its slices' vertical scale is the bar's own; every other value draws with it.
        foreach (var h in new[] { 1f, 0.99f, 0.75f, 0.5f, 0.25f, 0.1f, 0.09f, 0.08f, 0.06f, 0.04f, 0.02f, 0.01f, 0.005f, 0.001f, 0f })
        {
            // ChangeHealth takes a difference, not a level: with a maximum of 100 and 99 left,
            // 0.75 passes 75 - 99 = -24.
            run.ChangeHealth((h * run.MaxHealth) - run.CurrentHealth);
            game.Step();
            var bar = info.HealthBar.Rect;
            // The width runs linearly between the two sizes: the minimum at no health, the maximum
            // at full, midway at 0.5.
            var width = info.MinHealthBarSize + ((info.MaxHealthBarSize - info.MinHealthBarSize) * h);
            Assert.Equal(width, bar.Width, 2);
            var seen = Visible(renderer.LastFrame, image.GameObject.Name);
            var what = $"health {h}: {string.Join(", ", seen.Select(q => $"[{q.Shown} from {q.Cmd.SrcX:0},{q.Cmd.SrcY:0} {q.Cmd.SrcW:0}x{q.Cmd.SrcH:0}]"))}";

            // What shows covers exactly the bar's width from its left end, at its full height.
            var area = seen.Sum(q => q.Shown.Width * q.Shown.Height);
            // The summed area shows up a hole or an overlap between slices, which the outer edges
            // checked below would miss.
            Assert.True(MathF.Abs(area - (width * bar.Height)) < 1f, $"{what}: {area:0} shown of {width * bar.Height:0}");
            // At zero width no quad may be left, and Min and Max throw on an empty list.
            if (width > 0f)
            {
                Assert.Equal(bar.X, seen.Min(q => q.Shown.X), 1);
                Assert.Equal(bar.X + width, seen.Max(q => q.Shown.Right), 1);
                Assert.Equal(bar.Y, seen.Min(q => q.Shown.Y), 1);
                Assert.Equal(bar.Bottom, seen.Max(q => q.Shown.Bottom), 1);
            }

            // No slice squeezed or stretched upright, and the round ends keep their shape.
            foreach (var (cmd, _) in seen)
            {
                var scale = cmd.H / cmd.SrcH;
                // Only the first slice drawn at full health sets this; all later slices are held
                // to it.
                fullScale ??= scale;
                Assert.True(MathF.Abs(scale - fullScale.Value) < 1e-3f, $"{what}: a slice drawn at {scale:0.000} of its height, the full bar's at {fullScale:0.000}");
                // A slice is an end when its source columns lie wholly within the sprite's left or
                // right border; the 0.01 absorbs float error. Middle slices may stretch sideways,
                // so their width is not checked.
                var cap = cmd.SrcX + cmd.SrcW <= sprite.X + left + 0.01f || cmd.SrcX >= sprite.X + sprite.Width - right - 0.01f;
                if (cap)
                    Assert.True(MathF.Abs((cmd.W / cmd.SrcW) - fullScale.Value) < 1e-3f, $"{what}: an end drawn {cmd.W / cmd.SrcW:0.000} wide for {scale:0.000} high");
            }
        }
    }

    /// <summary>The named image's quads with the part of each that the scissors let through.</summary>
    private static List<(Engine.Rendering.DrawCommand Cmd, Engine.UI.UiRect Shown)> Visible(IReadOnlyList<Engine.Rendering.DrawCommand> frame, string name)
    {
        // Each entry is already cut by the scissors around it, so the top one alone decides what
        // shows.
        var clips = new Stack<Engine.UI.UiRect>();
        var shown = new List<(Engine.Rendering.DrawCommand, Engine.UI.UiRect)>();
        foreach (var c in frame)
        {
            switch (c.Kind)
            {
                case Engine.Rendering.DrawKind.ScissorBegin:
                    var r = new Engine.UI.UiRect(c.X, c.Y, c.W, c.H);
                    clips.Push(clips.Count > 0 ? clips.Peek().Intersect(r) : r);
                    break;
                case Engine.Rendering.DrawKind.ScissorEnd:
                    // Begins and ends must pair up: an end without a begin throws here and fails
                    // the test.
                    clips.Pop();
                    break;
                case Engine.Rendering.DrawKind.Texture when c.Source == name:
                    // The quad's corner is its position less its origin. Rotation is not taken
                    // into account, so this holds for upright images.
                    var quad = new Engine.UI.UiRect(c.X - c.OriginX, c.Y - c.OriginY, c.W, c.H);
                    var cut = clips.Count > 0 ? clips.Peek().Intersect(quad) : quad;
                    if (cut.Width > 0f && cut.Height > 0f)
                        shown.Add((c, cut));
                    break;
            }
        }

        return shown;
    }

    [Fact]
    public void Log_lines_move_down_with_their_time_left_fade_at_the_end_and_go()
    {
        using var game = NewGame();
        var run = Game.MiniGames.MiniGameRun.Start(game);
        var manager = game.Controller.GameManager;

        // What was already scheduled still comes once; after that the world stays empty.
        game.StepUntil(() => manager.PickablesController.NextToGenerate is null && manager.ObstaclesController.NextToGenerate is null, 3000, "an empty world");
        manager.PickablesController.Clear();
        manager.ObstaclesController.Clear();
        var log = run.view.LogPanel;
        log.Clear();
        var lines = log.Elements;
        Assert.True(lines.Count >= 3, $"{lines.Count} lines");
        var full = log.MessageFullDuration;
        var fade = log.MessageFadeOutDuration;
        Assert.True(full > fade + 0.5f && fade > 0.3f, $"durations {full}, {fade}");
        // Turns seconds into steps at 60 frames a second.
        int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

        // Logging when only the first line is shown hides nothing and shows two lines.
        log.Log("first", LogColor.Positive);
        Assert.True(lines[0].IsShown);
        Assert.False(lines[1].IsShown);
        Assert.Equal(log.PositiveColor.WithAlpha(1f), lines[0].Text.Color);

        // Opaque until its last fade-out seconds.
        game.Step(Frames(full - fade) - 1);
        Assert.Equal(1f, lines[0].Text.Color.A);

        // With 0.2 s left the line is fading; a new line pushes it down as it stands.
        game.Step(Frames(fade - 0.2f) + 1);
        var left = lines[0].RemainingTime;
        Assert.Equal(0.2f, left, 3);
        log.Log("second", LogColor.Negative);
        Assert.Equal(("second", "first"), (lines[0].Message, lines[1].Message));
        Assert.True(lines[1].IsShown);
        // No step lies between the two readings, so the time must move down with the message
        // unchanged.
        Assert.Equal(left, lines[1].RemainingTime);
        // Opacity is the time left over the fade time: 0.2 s of a 1 s fade gives 0.2.
        Assert.Equal(left / fade, lines[1].Text.Color.A, 3);
        Assert.Equal(log.NegativeColor.WithAlpha(1f), lines[0].Text.Color);
        Assert.False(lines[2].IsShown);

        // Half way through its fade, about half its opacity; then hidden once no time is left.
        game.Step(Frames(full - (fade / 2f)));
        Assert.True(lines[0].Text.Color.A is >= 0.49f and <= 0.53f, $"{lines[0].Message} {lines[0].RemainingTime} {lines[0].Text.Color.A}");
        Assert.False(lines[1].IsShown);
        var frames = 0;
        while (lines[0].IsShown)
        {
            game.Step();
            frames++;
            // Bounds the loop, so a line that never hides fails the test instead of hanging it.
            Assert.True(frames <= Frames(fade / 2f) + 2, "the line outlived its time");
        }

        Assert.True(frames >= Frames(fade / 2f), $"hidden after {frames} frames");

        // A full log: the oldest line is pushed out.
        for (var i = 0; i <= lines.Count; i++)
            log.Log("line " + i, LogColor.Neutral);
        for (var i = 0; i < lines.Count; i++)
            Assert.Equal("line " + (lines.Count - i), lines[i].Message);
        Assert.Equal(log.NeutralColor.WithAlpha(1f), lines[0].Text.Color);
    }

    [Fact]
    public void A_paused_runs_indicators_show_disabled_over_highlighted()
    {
        using var game = NewGame();
        var run = PauseRun.Start(game);
        var right = run.view.RightIndicator;
        var left = run.view.LeftIndicator;
        // Without distinct colours the checks below could not tell one state from another.
        Assert.NotEqual(right.DisabledColor, right.HighlightedColor);
        Assert.NotEqual(right.NormalColor, right.HighlightedColor);

        // The key stays held through the pause and the return, which is why the highlight is
        // expected back after Continue.
        game.Platform.Pending[Key.Right] = true;
        game.Step(5);
        Assert.True(right.Highlighted);
        Assert.All(right.TargetElements, e => Assert.Equal(right.HighlightedColor, e.Color));
        Assert.All(left.TargetElements, e => Assert.Equal(left.NormalColor, e.Color));

        game.Click("Canvas/GameView/Pause");
        Assert.True(run.IsGamePaused);
        // Both flags are set at once, so the colour checks that follow show which one wins.
        Assert.True(right.Highlighted && right.Disabled);
        Assert.All(right.TargetElements, e => Assert.Equal(right.DisabledColor, e.Color));
        Assert.All(left.TargetElements, e => Assert.Equal(left.DisabledColor, e.Color));

        game.Click(PauseRun.Pause + "/Box/Continue");
        game.Step();
        Assert.All(right.TargetElements, e => Assert.Equal(right.HighlightedColor, e.Color));
        game.Platform.Pending[Key.Right] = false;
        game.Step();
        Assert.All(right.TargetElements, e => Assert.Equal(right.NormalColor, e.Color));
    }

    [Fact]
    public void A_flickering_decoration_pulses_between_its_scales_once_per_period()
    {
        using var game = NewGame();
        var run = PauseRun.Start(game);
        // The quest target's pulse: shown with the top quest panel.
        run.view.TopQuestPanel.SetVisible(true, true);
        game.Step();
        var flicker = run.view.TopQuestPanel.GameObject.GetComponentInChildren<ScaleFlicker>(includeInactive: false);
        Assert.NotNull(flicker);
        Assert.True(flicker.MaxScale > flicker.MinScale);
        // Frames in one period of the sine: a speed of π radians a second takes 2 s, so 120
        // frames.
        var frames = (int)MathF.Round(2f * MathF.PI / flicker.Speed * 60f);

        // A smooth pulse: from one frame to the next it moves at most as fast as the sine allows.
        var fastest = 0.5f * (flicker.MaxScale - flicker.MinScale) * flicker.Speed / 60f;
        // A sine's steepest slope is its amplitude, half the range, times its speed. Scales of 0.9
        // and 1.1 at speed π allow about 0.0052 a frame.
        float low = float.MaxValue, high = float.MinValue;
        var last = flicker.Transform.LocalScale.X;
        for (var i = 0; i < frames; i++)
        {
            game.Step();
            var s = flicker.Transform.LocalScale;
            Assert.Equal(s.X, s.Y);
            Assert.True(MathF.Abs(s.X - last) <= fastest * 1.01f, $"frame {i}: {last} to {s.X}");
            last = s.X;
            low = MathF.Min(low, s.X);
            high = MathF.Max(high, s.X);
        }

        // A whole period reaches both ends wherever it began; a frame may fall just beside a peak,
        // hence two decimals only.
        Assert.Equal(flicker.MinScale, low, 2);
        Assert.Equal(flicker.MaxScale, high, 2);
    }
}
