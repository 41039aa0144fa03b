/*
 * Queues prompts by hand in a started run and follows the panel frame by frame, recording each
 * text with the frames it stayed up. Order and duration are judged from that recording, and a
 * second round checks that clearing removes both the showing prompt and the waiting one.
 */
using Quorvex.Game;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.PauseRun;

namespace Quorvex.Tests.UI;

/// <summary>The run's prompter, as the player reads it: one announcement at a time, in the order they came.</summary>
public sealed class PrompterScenarioTests
{
    [Fact]
    public void Prompts_show_one_at_a_time_in_the_order_queued_and_clearing_drops_what_waits()
    {
        using var game = new GameHarness(settings: s => s.SetInt(TipsController.ShowTipsKey, 0));
        Start(game);
        var prompter = game.Controller.UIManager.GameView.PrompterPanel;
        // Prompts of the run's own would mix into the recording, so the panel must be hidden and
        // its queue empty before the first one is queued.
        game.StepUntil(() => !prompter.GameObject.ActiveSelf && prompter.QueuedCount == 0, 1200, "the prompter idle");

        prompter.QueuePrompt("first");
        Assert.True(prompter.GameObject.ActiveSelf);
        Assert.Equal("first", prompter.Content.Text);
        prompter.QueuePrompt("second");
        prompter.QueuePrompt("third");
        Assert.Equal("first", prompter.Content.Text);

        // Each text stays a while before the next takes its place; none is skipped or shown twice.
        var shown = new List<(string Text, int Frames)> { ("first", 0) };
        // Both conditions keep the loop going, since the panel may be hidden for a moment while
        // prompts still wait.
        for (var frame = 0; frame < 1200 && (prompter.GameObject.ActiveSelf || prompter.QueuedCount > 0); frame++)
        {
            game.Step();
            if (!prompter.GameObject.ActiveSelf)
                continue;
            // An unchanged text lengthens the last entry and a changed one opens a new entry, so a
            // text that came back later would appear twice and break the expected order.
            if (shown[^1].Text == prompter.Content.Text)
                shown[^1] = (shown[^1].Text, shown[^1].Frames + 1);
            else
                shown.Add((prompter.Content.Text, 1));
        }

        Assert.Equal(["first", "second", "third"], shown.Select(s => s.Text));
        Assert.All(shown, s => Assert.True(s.Frames >= 30, $"\"{s.Text}\" shown for {s.Frames} frames"));
        Assert.False(prompter.GameObject.ActiveSelf);

        prompter.QueuePrompt("kept");
        prompter.QueuePrompt("dropped");
        prompter.ClearAndHide();
        Assert.False(prompter.GameObject.ActiveSelf);
        Assert.Equal(0, prompter.QueuedCount);
        // Time enough for a prompt left in the queue to come up.
        game.Step(600);
        Assert.False(prompter.GameObject.ActiveSelf);
    }
}
