/*
 * Covers mini games that last over time in a run: temporary game modes, the progression, and the
 * clean-up when a run is left. The mini games are mostly shared assets of the game, so one left
 * active would leak into the next run; the last test therefore leaves a busy run and inspects a
 * second one. Backgrounds and banners change over many frames, so the tests wait for them before
 * comparing. Report writes the controller's report sections to JSON text for the checks on active
 * and counted mini games.
 */
using System.Text.Json;
using Quorvex.Game;
using Quorvex.Game.MiniGames;
using Quorvex.Localization;
using Quorvex.Menu;
using Quorvex.Tests.Localization;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class RunModeScenarioTests
{
    [Fact]
    public void A_game_mode_replacing_another_keeps_its_mode_until_its_own_end_restores_the_default()
    {
        using var game = NewGame();
        var run = Start(game);
        var cave = Asset<TemporaryGameModeMiniGame>(game, "CrystalCavePortal");
        var vein = Asset<TemporaryGameModeMiniGame>(game, "TreasureVeinRush");
        var background = game.Controller.GameManager.Background;
        var prompter = run.view.PrompterPanel;

        run.miniGames.ActivateMiniGame(cave);
        Assert.Equal(Translator.Translate(cave.BeginPromptTranslationKey) + "\n12 " + Translator.Translate(TemporaryGameModeMiniGame.SecondsKey), prompter.Content.PlainText);
        // Only one temporary mode runs at a time, so starting the vein ends the cave at once.
        run.miniGames.ActivateMiniGame(vein);
        Assert.False(cave.IsActive);
        Assert.True(vein.IsActive);
        // The cave's opening banner is still on show, and two more wait behind it.
        Assert.Equal(2, prompter.QueuedCount);

        // The sprite is compared only once the change is over, as the background passes through it
        // over several frames. The cave's end must not have put the default background back over
        // the vein's.
        game.StepUntil(() => !background.IsChangingSprite, 600, "the background settled");
        Assert.Same(vein.TargetGameMode!.Background, background.PartOne.Sprite);
        game.StepUntil(() => !vein.IsActive, 900, "the vein ended");
        game.StepUntil(() => !background.IsChangingSprite, 600, "the background settled");
        Assert.Same(game.Controller.DataManager.DefaultGameMode.Background, background.PartOne.Sprite);
        game.StepUntil(() => prompter.Content.PlainText == Translator.Translate(vein.EndPromptTranslationKey), 1200, "the vein's end prompt");
    }

    [Fact]
    public void The_same_game_mode_touched_again_restarts_its_time_rather_than_adding_to_it()
    {
        using var game = NewGame();
        var run = Start(game);
        var cave = Asset<TemporaryGameModeMiniGame>(game, "CrystalCavePortal");
        run.miniGames.ActivateMiniGame(cave);
        // 120 frames use up 2 of the cave's 12 s. A restart gives 12 again, where adding would
        // give 22.
        game.Step(120);
        run.miniGames.ActivateMiniGame(cave);
        Assert.Equal(cave.StandardModeDuration, cave.PendingTime);
        // The two are the run's own progression and the cave, which is not listed twice.
        Assert.Equal(2, run.miniGames.Count);
    }

    [Fact]
    public void A_second_portal_inside_the_crystal_cave_announces_the_cave_again_without_saying_it_is_left()
    {
        using var game = NewGame();
        var run = Start(game);
        var cave = Asset<TemporaryGameModeMiniGame>(game, "CrystalCavePortal");
        var prompter = run.view.PrompterPanel;
        var begin = Translator.Translate(cave.BeginPromptTranslationKey) + "\n12 " + Translator.Translate(TemporaryGameModeMiniGame.SecondsKey);
        var end = Translator.Translate(cave.EndPromptTranslationKey);
        PutUnderDrill(game, game.Game.Assets.Get<Quorvex.Game.Interactables.InteractableAsset>("Portal"));
        game.Step();
        Assert.True(cave.IsActive);
        Assert.Equal(begin, prompter.Content.PlainText);
        // Four seconds in, the cave is still running when the second portal is met.
        game.Step(240);

        // A second portal while the cave stays: the banner tells the cave's fresh time, not a way back.
        game.Controller.GameManager.PickablesController.Clear();
        game.Controller.GameManager.ObstaclesController.Clear();
        PutUnderDrill(game, game.Game.Assets.Get<Quorvex.Game.Interactables.InteractableAsset>("Portal"));
        game.Step();
        Assert.True(cave.IsActive);
        var shown = new List<string>();
        var last = "";
        // The condition also records: it runs as the frames are stepped and notes a banner text
        // when it differs from the last one seen. A hidden banner counts as empty, so the same
        // text shown again after a gap is noted again.
        game.StepUntil(
            () =>
            {
                var now = prompter.GameObject.ActiveInHierarchy ? prompter.Content.PlainText : "";
                if (now != last && now.Length > 0)
                    shown.Add(now);
                last = now;
                return !cave.IsActive;
            },
            60 * 20,
            "the cave ended");
        // The end banner can come up after the cave has ended, so it gets four more seconds to
        // appear.
        game.Step(240);
        if (prompter.GameObject.ActiveInHierarchy && prompter.Content.PlainText != last)
            shown.Add(prompter.Content.PlainText);
        // The second portal's banner has the same text as the first and must be the only opening
        // recorded; the end text must come once, last.
        Assert.Equal([begin, end], shown);
    }

    [Fact]
    public void Progression_of_two_and_a_half_ticks_runs_three_shrinking_ticks_and_runs_once_a_run()
    {
        using var game = NewGame();
        var run = Start(game);
        // The run has already begun its progression, and activating it again throws.
        Assert.Throws<NotImplementedException>(() => run.miniGames.ActivateMiniGame(game.Controller.DataManager.ProgressionMiniGame));

        // Driven by hand, outside the run's container that already holds the run's own progression.
        var parameters = run.Parameters;
        var baseline = parameters.QuestReward;
        var progression = new ProgressionMiniGame { Name = "TestProgression", Effect = new DrillParameterEffect(parameters.QuestRewardAsset, 1f), TickDuration = 1f, NumberOfTicks = 2.5f };
        var dt = game.Engine.Time.DeltaTime;
        var seen = new List<float>();
        progression.Begin(run);
        for (var frame = 0; frame < 240; frame++)
        {
            // Temporary effects age before the progression updates, so an old tick's effect is
            // moved on before a new one is added.
            parameters.UpdateTemporaryEffects(dt);
            if (!progression.IsFinished)
                progression.Update();
            // Samples fall at frames 30, 90, 150 and 210, in the middle of each one-second tick
            // and once after the last, away from the tick borders.
            if (frame % 60 == 30)
                seen.Add(parameters.QuestReward - baseline);
        }

        Assert.Equal(3, progression.CurrentTickIndex);
        Assert.True(progression.IsFinished);
        // Each tick is worth the ticks left over the total of 2.5: 2.5/2.5 is 1, 1.5/2.5 is 0.6
        // and 0.5/2.5 is 0.2. After the third tick nothing remains.
        Assert.Equal([1f, 0.6f, 0.2f, 0f], seen.Select(v => MathF.Round(v, 3)));
        progression.End(true);
    }

    /// <summary>
    /// Both ways out are tried, the end panel after a death and the pause panel's menu, because
    /// each must cancel what is running.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Whatever_runs_when_a_run_is_left_is_cancelled_and_the_next_run_starts_clean(bool byEndPanel)
    {
        using var game = NewGame();
        var first = Start(game);
        string[] names = ["CollectQuest", "AvoidQuest", "Fog", "Blockade", "Armor", "CrystalCavePortal"];
        foreach (var name in names)
            first.miniGames.ActivateMiniGame(Asset<MiniGame>(game, name));
        game.Step(10);
        Assert.False(first.drillControlLock.IsFree);
        // The one extra is the run's own progression, which also comes first in the report.
        Assert.Equal(names.Length + 1, first.miniGames.Count);
        Assert.Contains("\"activeMiniGames\":[\"Progression\",\"CollectQuest\"", Report(game));

        if (byEndPanel)
        {
            first.ChangeHealth(-100000f);
            // The button must exist, accept input and be visible, since the end panel takes time
            // to appear and an early click would miss.
            game.StepUntil(() => first.view.EndPanel.MenuButton is { } b && b.IsInteractableInHierarchy && Engine.UI.UiSystem.IsVisible(b.GameObject), 600, "the end panel");
            game.ClickButton(first.view.EndPanel.MenuButton);
        }
        else
        {
            first.OnPauseClick();
            game.Step();
            game.ClickButton(first.view.PausePanel.MenuButton);
        }

        game.WaitForState<MenuState>();
        foreach (var asset in game.Game.Assets.OfType<MiniGame>())
            Assert.False(asset.IsActive, asset.Name);
        Assert.Equal(0, first.miniGames.Count);
        // Cancelling the collect quest pays no reward.
        Assert.Equal(0, first.loot.nonCrystals[game.Controller.DataManager.NonCrystalProvider.ReviveAlloy]);
        Assert.True(first.drillControlLock.IsFree);

        var second = Start(game, emptyWorld: false);
        // A lock, shield or panel still held from the first run would show here, before the second
        // run has been stepped by the test.
        Assert.True(second.drillControlLock.IsFree);
        Assert.True(game.Controller.GameManager.Drill.Armor.IsFinished);
        Assert.False(second.IsShieldActive);
        Assert.False(second.view.Fog.IsShown);
        Assert.False(second.view.Blockade.IsShown);
        Assert.Null(second.view.Blockade.listener);
        Assert.False(second.view.TopQuestPanel.IsShown);
        Assert.False(second.view.BotQuestPanel.IsShown);
        Assert.Equal(1, second.miniGames.Count);
        // The progression asset is shared, so it must now point at the second run and not at the
        // one that was left.
        Assert.Same(second, game.Controller.DataManager.ProgressionMiniGame.GameState);
        foreach (var asset in game.Game.Assets.OfType<MiniGame>())
        {
            if (asset is not ProgressionMiniGame)
                Assert.False(asset.IsActive, asset.Name);
        }

        // The report covers both runs: the left one has an empty list and the current one only its
        // progression, while the counts add up over the two.
        var report = Report(game);
        Assert.Contains("\"activeMiniGames\":[]", report);
        Assert.Contains("\"activeMiniGames\":[\"Progression\"]", report);
        Assert.Contains("\"BlockadeMiniGame\":1", report);
        Assert.Contains("\"ProgressionMiniGame\":2", report);
        Assert.True(game.Log.Errors + game.Log.Exceptions == 0, string.Join("\n", game.Problems));
    }

    private static string Report(Tests.Scenario.GameHarness game)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, which flushes its buffered text.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var section in game.Controller.ReportSections)
                section.Write(writer);
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
