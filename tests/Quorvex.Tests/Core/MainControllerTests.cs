/*
 * Drives the controller's state changes frame by frame and checks the order of the hooks, the
 * curtain scale each one sees and when a state becomes current. JournalState objects write into
 * one list per test, so the hooks of the leaving and the arriving state land in a single sequence.
 * A separate test checks the world bounds derived from an orthographic camera.
 */
using System.Collections;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Menu;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Core;

public sealed class MainControllerTests
{
    /// <summary>A state that writes every hook it runs into a shared journal; each hook spans a frame.</summary>
    private sealed class JournalState : LoadedState
    {
        private readonly List<string> journal;
        private readonly string name;

        public JournalState(MainController controller, List<string> journal, string name)
            : base(controller)
        {
            this.journal = journal;
            this.name = name;
        }

        public int Updates { get; private set; }

        public override IEnumerator OnLoadingStart() => Hook("loading start");

        public override IEnumerator OnLoadingEnd() => Hook("loading end");

        public override IEnumerator OnUnloadingStart() => Hook("unloading start");

        public override IEnumerator OnUnloadingEnd() => Hook("unloading end");

        public override void Update() => Updates++;

        private IEnumerator Hook(string what)
        {
            // An iterator body runs only when it is first advanced, so the entry records the
            // curtain at the moment the hook really starts, not when the method is called.
            journal.Add($"{name} {what} (curtain {controller.UIManager.LoadingPanel.CurrentScale:0.0})");
            yield return null;
        }
    }

    [Fact]
    public void A_change_runs_the_hooks_in_order_behind_the_curtain_and_refuses_a_second_change()
    {
        using var game = new GameHarness();
        game.WaitForState<MenuState>();
        var journal = new List<string>();
        var first = new JournalState(game.Controller, journal, "A");
        game.Controller.ChangeState(first);
        game.StepUntil(() => !game.Controller.IsChangingState, 300);
        // No update may run during the change or on the frame that completes it, so the three
        // steps below give exactly three updates.
        Assert.True(first.Updates == 0);
        game.Step(3);
        Assert.Equal(3, first.Updates);

        journal.Clear();
        var second = new JournalState(game.Controller, journal, "B");
        game.Controller.ChangeState(second);
        var refused = Assert.Throws<InvalidOperationException>(() => game.Controller.ChangeState(new JournalState(game.Controller, journal, "C")));
        Assert.Equal("The changing state process must be finished before starting another.", refused.Message);
        // Read after the change was requested: from here on the leaving state must get no more
        // updates.
        var updatesBefore = first.Updates;
        game.StepUntil(() => !game.Controller.IsChangingState, 300);

        Assert.Equal(updatesBefore, first.Updates);
        // The curtain is open at 0.0 and closed at 0.6, so only the end of A's unloading and the
        // start of B's loading are hidden. C has no entry: its refusal leaves the running change
        // alone.
        Assert.Equal(
            [
                "A unloading start (curtain 0.0)",
                "A unloading end (curtain 0.6)",
                "B loading start (curtain 0.6)",
                "B loading end (curtain 0.0)",
            ],
            journal);
        Assert.Same(second, game.Controller.CurrentState);
        Assert.False(game.Controller.UIManager.LoadingPanel.IsShown);

        // A state object that has been unloaded can be entered again.
        game.Controller.ChangeState(first);
        game.StepUntil(() => !game.Controller.IsChangingState, 300);
        Assert.Same(first, game.Controller.CurrentState);
    }

    [Fact]
    public void No_state_is_current_until_the_first_curtain_has_opened()
    {
        using var game = new GameHarness();
        var frames = 0;
        while (game.Controller.CurrentState is null)
        {
            Assert.True(game.Controller.UIManager.LoadingPanel.IsShown || frames == 0 || game.Controller.IsChangingState);
            game.Step();
            frames++;
            // Bounds the loop, so a start-up that never finishes fails instead of hanging.
            Assert.True(frames < 200);
        }

        Assert.False(game.Controller.UIManager.LoadingPanel.IsShown);
        // 0.6 at 1.5 a second takes 24 frames of 1/60 s.
        Assert.InRange(frames, 24, 27);
    }

    [Fact]
    public void Camera_world_bounds_of_a_six_by_ten_view()
    {
        // The orthographic size is half the view's height: the height is 2 × 5 = 10, the width 10
        // × 0.6 = 6, and the extents are half of each.
        var camera = new Camera { Center = Vec2.Zero, OrthographicSize = 5f, Aspect = 0.6f };
        var bounds = new CameraWorldBounds(camera);
        Assert.Equal(new Vec2(6, 10), bounds.size);
        Assert.Equal(new Vec2(3, 5), bounds.extents);
        Assert.Equal(Vec2.Zero, bounds.center);
        Assert.Equal(new Vec2(-3, -5), bounds.min);
        Assert.Equal(new Vec2(3, 5), bounds.max);
    }
}
