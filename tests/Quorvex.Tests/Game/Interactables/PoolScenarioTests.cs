/*
 * Plays 3600 frames of one run and checks, on each unpaused frame, that the active pickables and
 * obstacles are visible, untinted and show their own asset's sprite. Two collections persist
 * across frames: one holds the instances active now, the other counts how often each has come into
 * use. The counts label failures during play and prove at the end that no pooled instance went
 * unchecked.
 */
using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Game.Interactables;

/// <summary>The pooled instances that show what comes in a real run, from the first frames of the first run.</summary>
public sealed class PoolScenarioTests
{
    [Fact]
    public void Every_thing_that_comes_shows_its_own_sprite_from_each_instance_s_first_use_on()
    {
        using var game = new GameHarness(4, settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        var run = PauseRun.Start(game);
        var manager = game.Controller.GameManager;
        var controllers = new InteractablesController[] { manager.PickablesController, manager.ObstaclesController };
        var uses = new Dictionary<InteractableInstance, int>();
        var shown = new HashSet<InteractableInstance>();
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            game.Step();
            if (run.IsGamePaused)
            {
                run.UnpauseGame();
                continue;
            }

            // Health is refilled each frame so that collisions do not end the run early.
            run.ChangeHealth(run.MaxHealth);
            foreach (var controller in controllers)
            {
                foreach (var instance in controller.Pool)
                {
                    // A popping instance shows effect frames instead of its asset's sprite, so it
                    // is skipped; forgetting it here makes its next activation count as a new use.
                    if (instance.State != InteractableInstanceState.ActiveInteractable)
                    {
                        shown.Remove(instance);
                        continue;
                    }

                    // Add returns true only on the first frame of an appearance, so an instance
                    // active for 100 frames, gone, then active again has 2 uses.
                    if (shown.Add(instance))
                        uses[instance] = uses.GetValueOrDefault(instance) + 1;
                    var renderer = instance.GetComponent<SpriteRenderer>()!;
                    var use = $"{controller.GameObject.Name} instance {instance.GameObject.Name}, use {uses[instance]}: {instance.Asset!.Name}";
                    Assert.True(instance.GameObject.ActiveInHierarchy, use + " is hidden");
                    Assert.True(renderer.Sprite == instance.Asset.Sprite, $"{use} shows {renderer.Sprite?.Name ?? "nothing"}");
                    Assert.Equal(Rgba.White, renderer.Color);
                }
            }
        }

        // Every instance the pools made was seen in use, its first use among them.
        foreach (var controller in controllers)
        {
            // The minimum size keeps the check below from passing on an empty pool.
            Assert.True(controller.Pool.Count >= 3, $"{controller.GameObject.Name}: {controller.Pool.Count} instances");
            Assert.All(controller.Pool, i => Assert.True(uses.GetValueOrDefault(i) > 0, $"{controller.GameObject.Name}: an instance never seen in use"));
        }
    }
}
