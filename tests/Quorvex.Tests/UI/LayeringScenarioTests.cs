using Quorvex.Autoplay;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.UI;

public sealed class LayeringScenarioTests
{
    /// <summary>The HUD's row at the top: the count, the depth, the health bar and the pause button.</summary>
    private static readonly string[] HudRow =
    [
        "Canvas/GameView/Info/Loot/Icon", "Canvas/GameView/Info/Loot/Count", "Canvas/GameView/Info/DepthCaption",
        "Canvas/GameView/Info/Depth", "Canvas/GameView/Info/HealthFrame", "Canvas/GameView/Pause",
    ];

    /// <summary>
    /// Walks two minutes of a run played by the built-in player, the draw list of every fourth frame kept: what
    /// the world draws and what the UI draws are told apart by the names of the objects that asked.
    /// </summary>
    private static void WalkARun(Action<GameHarness, IReadOnlyList<DrawCommand>, Func<DrawCommand, bool>, int> check) =>
        WalkARun((game, frame, isWorld, _, n) => check(game, frame, isWorld, n));

    /// <summary>The same, also telling the things met and the drill from the scenery (rock and trail) beneath them.</summary>
    private static void WalkARun(Action<GameHarness, IReadOnlyList<DrawCommand>, Func<DrawCommand, bool>, Func<DrawCommand, bool>, int> check)
    {
        using var game = new GameHarness(seed: 14, settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        var renderer = ((HeadlessPlatform)game.Platform).HeadlessRenderer;
        renderer.Capture = true;
        game.WaitForState<MenuState>();
        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        game.WaitForState<GameState>();
        AutoplayPlayer.Attach(game.Game);
        var ui = new HashSet<string>(StringComparer.Ordinal);
        foreach (var go in game.Engine.World.Find("Canvas")!.GetComponentsInChildren<RectTransform>(includeInactive: true))
            ui.Add(go.GameObject.Name);
        var world = new HashSet<string>(StringComparer.Ordinal);
        var things = new HashSet<string>(StringComparer.Ordinal);
        for (var frame = 0; frame < 7200; frame++)
        {
            game.Step();
            if (frame % 4 != 0)
                continue;
            foreach (var r in game.Engine.World.SpriteRenderers)
            {
                world.Add(r.GameObject.Name);
                if (r.SortingOrder > Quorvex.Scenery.DrillTrail.SegmentSortingOrder)
                    things.Add(r.GameObject.Name);
            }

            Assert.Empty(world.Intersect(ui));
            Assert.Empty(things.Intersect(world.Where(n => !things.Contains(n))));
            check(game, renderer.LastFrame, c => c.Source is { } s && world.Contains(s), c => c.Source is { } s && things.Contains(s), frame);
        }
    }

    /// <summary>The axis-aligned box around a drawn quad, turned about where its origin lands.</summary>
    private static UiRect Box(in DrawCommand c)
    {
        if (c.Kind != DrawKind.Texture || c.Rotation == 0f)
            return new UiRect(c.X - c.OriginX, c.Y - c.OriginY, c.W, c.H);
        var (sin, cos) = MathF.SinCos(c.Rotation * MathF.PI / 180f);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var u in new[] { -c.OriginX, c.W - c.OriginX })
        {
            foreach (var v in new[] { -c.OriginY, c.H - c.OriginY })
            {
                var x = c.X + (u * cos) - (v * sin);
                var y = c.Y + (u * sin) + (v * cos);
                (x0, y0, x1, y1) = (MathF.Min(x0, x), MathF.Min(y0, y), MathF.Max(x1, x), MathF.Max(y1, y));
            }
        }

        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void Over_a_played_run_no_world_sprite_is_drawn_after_the_UI_where_they_overlap()
    {
        var checkedPairs = 0;
        WalkARun((game, frame, isWorld, n) =>
        {
            var firstUi = -1;
            for (var i = 0; i < frame.Count; i++)
            {
                var c = frame[i];
                if (c.Kind is not (DrawKind.Texture or DrawKind.Text or DrawKind.Rectangle))
                    continue;
                if (!isWorld(c))
                {
                    if (firstUi < 0)
                        firstUi = i;
                    continue;
                }

                // A world quad after a UI one: a fault wherever they overlap.
                for (var j = Math.Max(firstUi, 0); firstUi >= 0 && j < i; j++)
                {
                    if (!isWorld(frame[j]) && frame[j].Kind is DrawKind.Texture or DrawKind.Text or DrawKind.Rectangle && Overlap(Box(frame[j]), Box(c)))
                        Assert.Fail($"frame {n}: {c.Source} {Box(c)} drawn over {frame[j].Source} {Box(frame[j])}");
                }

                checkedPairs++;
            }
        });
        Assert.True(checkedPairs > 1000, $"{checkedPairs} world quads seen");
    }

    [Fact]
    public void The_HUDs_row_stands_on_its_own_plate_whatever_of_the_world_passes_beneath_it()
    {
        var beneath = 0;
        WalkARun((game, frame, isWorld, isThing, n) =>
        {
            foreach (var path in HudRow)
            {
                var element = game.Engine.World.Find(path)!.RequireComponent<RectTransform>().Rect;
                var under = frame.Where(c => c.Kind == DrawKind.Texture && isThing(c) && Overlap(Box(c), element)).Select(c => c.Source).Distinct().ToList();
                if (under.Count == 0)
                    continue;
                beneath++;

                // Between the world and the element, UI that is near enough opaque covers all of it.
                var name = path[(path.LastIndexOf('/') + 1)..];
                var own = frame.ToList().FindIndex(c => c.Source == name);
                var plates = frame.Take(own < 0 ? frame.Count : own)
                    .Where(c => c.Kind is DrawKind.Texture or DrawKind.Rectangle && !isWorld(c) && c.Tint.A >= 0.85f)
                    .Select(c => Box(c)).ToList();
                for (var x = element.X + 1f; x < element.Right; x += 8f)
                {
                    for (var y = element.Y + 1f; y < element.Bottom; y += 8f)
                    {
                        if (!plates.Any(p => p.Contains(new Engine.Vec2(x, y))))
                            Assert.Fail($"frame {n}: {string.Join(", ", under)} show through {path} {element} at ({x:0}, {y:0})");
                    }
                }
            }
        });
        Assert.True(beneath > 20, $"the world passed beneath the HUD's row {beneath} times");
    }

    [Fact]
    public void The_closed_curtains_saw_teeth_interlock_with_no_gap_at_the_seam()
    {
        using var game = new GameHarness();
        game.WaitForState<MenuState>();
        var curtain = game.Controller.UIManager.LoadingPanel;
        curtain.LoadImmediately();
        var top = curtain.MovingPartTop.Rect;
        var bottom = curtain.MovingPartBot.Rect;

        // Each sprite's teeth take 35 of its 980 rows; the halves must overlap by a whole tooth.
        var tooth = top.Height * 35f / 980f;
        var overlap = MathF.Min(top.Bottom, bottom.Bottom) - MathF.Max(top.Y, bottom.Y);
        Assert.True(overlap >= tooth - 0.5f, $"overlap {overlap:0.0}, tooth {tooth:0.0}: {top} {bottom}");
        Assert.True(MathF.Min(top.Y, bottom.Y) <= 0f && MathF.Max(top.Bottom, bottom.Bottom) >= 1920f, $"the closed curtain covers the whole canvas: {top} {bottom}");
    }

    [Fact]
    public void A_help_box_dims_the_whole_panel_and_the_focus_ring_stays_on_the_topmost_layer()
    {
        using var game = new GameHarness();
        game.WaitForState<MenuState>();
        var renderer = ((HeadlessPlatform)game.Platform).HeadlessRenderer;
        renderer.Capture = true;

        // A key focus on a menu button, then a panel opened over it: no ring is drawn over the panel.
        game.Platform.Pending[Key.Tab] = true;
        game.Step();
        game.Platform.Pending[Key.Tab] = false;
        game.Step();
        Assert.NotNull(game.Engine.Ui.Focused);
        Assert.Contains(renderer.LastFrame, c => c.Source == "Focus");
        game.Click("ProductionButton");
        game.Step(2);
        Assert.DoesNotContain(renderer.LastFrame, c => c.Source == "Focus");

        // Tab now moves only between the panel's own buttons.
        game.Platform.Pending[Key.Tab] = true;
        game.Step();
        game.Platform.Pending[Key.Tab] = false;
        game.Step();
        var focused = game.Engine.Ui.Focused;
        Assert.NotNull(focused);
        Assert.StartsWith("Canvas/MenuView/UtilityPanel", focused.GameObject.Path, StringComparison.Ordinal);

        game.Click("Canvas/MenuView/UtilityPanel/Frame/HelpButton");
        game.Step(2);
        // The dimmer and its strip over the title (which lets the panel's own buttons be pressed) cover the panel.
        var help = game.Controller.UIManager.MenuView.UtilityPanel.HelpPanel!;
        var dim = help.RequireComponent<RectTransform>().Rect;
        var strip = game.Engine.World.Find(help.Path + "/TitleDim")!.RequireComponent<RectTransform>().Rect;
        var frame = game.Engine.World.Find("Canvas/MenuView/UtilityPanel/Frame")!.RequireComponent<RectTransform>().Rect;
        Assert.True(strip.Bottom >= dim.Y - 0.5f, $"a gap between {strip} and {dim}");
        Assert.True(MathF.Min(dim.Y, strip.Y) <= frame.Y && dim.Bottom >= frame.Bottom, $"help dim {dim} and {strip} leave part of the panel {frame} undimmed");
    }
}
