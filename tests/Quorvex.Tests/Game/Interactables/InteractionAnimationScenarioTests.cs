using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.Interactables;

/// <summary>
/// What a met thing looks like in a real run: its pop (the interaction animation's frames and fade), its
/// going, and the pooled instance showing the next thing whole, not the end of the last pop.
/// </summary>
public sealed class InteractionAnimationScenarioTests
{
    private const string PopFrame = "effects/Pop_";

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_met_crystal_pops_and_fades_then_goes_and_its_instance_shows_the_next_thing_whole(bool reducedMotion, bool clearedMidPop)
    {
        using var game = new GameHarness(settings: s =>
        {
            s.SetInt(TipsController.ShowTipsKey, 0);
            s.SetInt(PlayerSettings.ReducedMotionKey, reducedMotion ? 1 : 0);
        });
        var run = Start(game);
        var manager = game.Controller.GameManager;
        var crystals = game.Controller.DataManager.CrystalProvider;
        var first = crystals[0];
        var next = crystals[1];
        var instance = manager.PickablesController.Pool.First(i => i.State == InteractableInstanceState.Inactive);
        var renderer = instance.GetComponent<SpriteRenderer>()!;
        instance.Activate(first, manager.Drill.InteractionCenterB, 1f, 0f);
        Assert.Same(first.Sprite, renderer.Sprite);

        game.StepUntil(() => instance.State != InteractableInstanceState.ActiveInteractable, 10, "the meeting");
        Assert.Equal(1, run.loot.crystals[first]);
        if (reducedMotion)
        {
            // Gone at once, without a pop.
            Assert.Equal(InteractableInstanceState.Inactive, instance.State);
            Assert.False(instance.GameObject.ActiveSelf);
        }
        else if (clearedMidPop)
        {
            // The screen cleared while it pops (a new run, a revive): its pop is cut short with it.
            game.Step(5);
            Assert.StartsWith(PopFrame, renderer.Sprite?.Name ?? "", StringComparison.Ordinal);
            manager.PickablesController.Clear();
            Assert.Equal(InteractableInstanceState.Inactive, instance.State);
        }
        else
        {
            var sprites = new List<string>();
            var alphas = new List<float>();
            var frames = 0;
            while (instance.State != InteractableInstanceState.Inactive)
            {
                Assert.True(instance.GameObject.ActiveSelf, "hidden before its pop ended");
                game.Step();
                frames++;
                Assert.True(frames < 120, "the pop never ended");
                if (instance.State != InteractableInstanceState.Inactive)
                {
                    sprites.Add(renderer.Sprite?.Name ?? "");
                    alphas.Add(renderer.Color.A);
                }
            }

            // The clip is 0.32 s long: about 19 frames at the fixed 1/60 s step.
            Assert.InRange(frames, 18, 21);
            Assert.All(sprites, n => Assert.StartsWith(PopFrame, n, StringComparison.Ordinal));
            Assert.True(sprites.Distinct().Count() >= 6, "the pop stays on one frame: " + string.Join(", ", sprites.Distinct()));
            Assert.Equal(1f, alphas[0], 2);
            Assert.True(alphas[^1] < 0.25f, $"the pop ends at alpha {alphas[^1]}");
            for (var i = 1; i < alphas.Count; i++)
                Assert.True(alphas[i] <= alphas[i - 1] + 1e-4f, "the pop grows opaque again: " + string.Join(", ", alphas));

            // It stayed under the drill all the while and was counted once.
            Assert.Equal(1, run.loot.crystals[first]);
        }

        Assert.False(instance.GameObject.ActiveSelf);

        // The pool gives the same instance to the next thing, above the drill: it shows that thing, opaque,
        // and keeps showing it while it scrolls (no pop left running).
        instance.Activate(next, new Vec2(manager.Drill.InteractionCenterB.X, -3f), 1f, 0f);
        for (var frame = 0; frame < 30; frame++)
        {
            game.Step();
            Assert.Equal(InteractableInstanceState.ActiveInteractable, instance.State);
            Assert.Same(next.Sprite, renderer.Sprite);
            Assert.Equal(Rgba.White, renderer.Color);
        }
    }
}
