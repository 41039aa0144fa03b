/*
 * Checks that the left and right keys, and touches either side of the centre, still steer their
 * own way after the window changes size during a run. One key is tried before the resize as a
 * baseline, then both keys and two touches after it, all read from the same Locomotion object.
 */
using Quorvex.Engine.Input;
using Quorvex.Game;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Game;

public sealed class SteeringResizeScenarioTests
{
    [Theory]
    [InlineData(1280, 960)]
    [InlineData(300, 960)]
    [InlineData(540, 960)]
    public void Left_and_right_keep_their_sides_after_the_window_is_resized_mid_run(int width, int height)
    {
        using var game = new GameHarness(settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        game.WaitForState<MenuState>();
        game.ClickButton(game.Controller.UIManager.MenuView.StartButton);
        game.WaitForState<GameState>();
        var run = (GameState)game.Controller.CurrentState!;
        game.StepUntil(() => !run.IsGamePaused, 600, "the run unpaused");
        // Read only after the wait, because IsType fails on a null Locomotion.
        var locomotion = Assert.IsType<Locomotion>(run.Locomotion);

        AssertSteers(game, locomotion, Key.Left, Locomotion.RotationDirection.Left);
        game.Platform.Resize(width, height);
        game.Step();
        AssertSteers(game, locomotion, Key.Left, Locomotion.RotationDirection.Left);
        AssertSteers(game, locomotion, Key.Right, Locomotion.RotationDirection.Right);

        // A finger just left of the new centre steers left, just right of it steers right.
        foreach (var (x, expected) in new[] { (width / 2f - 5f, Locomotion.RotationDirection.Left), (width / 2f + 5f, Locomotion.RotationDirection.Right) })
        {
            // A width of 300 puts the centre at 150, so the touches land at 145 and 155; a centre
            // kept from another width would put both on one side.
            game.Platform.Pending.PointerPosition = new Engine.Vec2(x, height * 0.5f);
            game.Platform.Pending.PointerDown = true;
            game.Step(2);
            Assert.Equal(expected, locomotion.Direction);
            game.Platform.Pending.PointerDown = false;
            // The release gets its own step, so the second touch begins as a new one.
            game.Step();
        }
    }

    /// <summary>
    /// Holds the key for two steps, checks the direction, then requires None after the release so
    /// that each call leaves steering neutral for the next.
    /// </summary>
    private static void AssertSteers(GameHarness game, Locomotion locomotion, Key key, Locomotion.RotationDirection expected)
    {
        game.Platform.Pending[key] = true;
        game.Step(2);
        Assert.Equal(expected, locomotion.Direction);
        game.Platform.Pending[key] = false;
        game.Step();
        Assert.Equal(Locomotion.RotationDirection.None, locomotion.Direction);
    }
}
