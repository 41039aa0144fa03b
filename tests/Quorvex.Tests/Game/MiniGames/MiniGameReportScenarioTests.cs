using System.Text.Json;
using Quorvex.Game.MiniGames;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;
using static Quorvex.Tests.Game.MiniGames.MiniGameRun;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class MiniGameReportScenarioTests
{
    // Every kind the game defines, in name order, as the exit report lists them.
    private static readonly string[] Kinds =
    [
        "ArmorMiniGame", "AvoidQuestMiniGame", "BlockadeMiniGame", "CollectQuestMiniGame", "FogMiniGame",
        "ProgressionMiniGame", "TemporaryGameModeMiniGame",
    ];

    [Fact]
    public void The_exit_report_counts_each_kind_begun_and_only_the_wins_as_completed()
    {
        using var game = NewGame();
        var run = Start(game);

        // A blockade tapped away: begun and completed.
        run.miniGames.ActivateMiniGame(Asset<MiniGame>(game, "Blockade"));
        game.Step(30);
        for (var i = 0; i < 8; i++)
            game.Click("Canvas/GameView/MiniGames/Blockade/Holder/Wall");
        game.Step(2);

        // A collect quest done: completed. An avoid quest failed by a touch: begun, not completed.
        var collect = Asset<CollectQuestMiniGame>(game, "CollectQuest");
        run.miniGames.ActivateMiniGame(collect);
        for (var i = 0; i < collect.RequiredNumber; i++)
        {
            PutUnderDrill(game, collect.Target!);
            // Past the met crystal's pop, so that its pooled instance is free again.
            game.Step(25);
        }

        game.Step(2);
        Assert.False(collect.IsActive);
        var avoid = Asset<AvoidQuestMiniGame>(game, "AvoidQuest");
        run.miniGames.ActivateMiniGame(avoid);
        PutUnderDrill(game, avoid.Target!);
        game.Step(3);
        Assert.False(avoid.IsActive);

        // Fog still running when the run is left: cancelled, so begun and not completed; the same for the
        // run's own progression.
        run.miniGames.ActivateMiniGame(Asset<MiniGame>(game, "Fog"));
        game.Step(2);
        run.OnPauseClick();
        game.Step();
        game.ClickButton(run.view.PausePanel.MenuButton);
        game.WaitForState<MenuState>();

        var (counts, outcomes, sections) = ReadReport(game);
        Assert.Equal(1, sections);
        int[] begun = [0, 1, 1, 1, 1, 1, 0];
        int[] completed = [0, 0, 1, 1, 0, 0, 0];
        Assert.Equal(Kinds, counts.Select(p => p.Name));
        Assert.Equal(begun, counts.Select(p => p.Value));
        Assert.Equal(Kinds, outcomes.Select(o => o.Name));
        Assert.Equal(begun, outcomes.Select(o => o.Begun));
        Assert.Equal(completed, outcomes.Select(o => o.Completed));

        // A second run adds to the same counts: the report lives as long as the game.
        Start(game);
        game.Step(2);
        (counts, outcomes, sections) = ReadReport(game);
        Assert.Equal(1, sections);
        Assert.Equal(2, counts.Single(p => p.Name == "ProgressionMiniGame").Value);
        Assert.Equal(1, outcomes.Single(o => o.Name == "CollectQuestMiniGame").Completed);
    }

    /// <summary>The report as the executable writes it on exit, read back as JSON.</summary>
    private static (List<(string Name, int Value)> Counts, List<(string Name, int Begun, int Completed)> Outcomes, int Sections) ReadReport(GameHarness game)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            game.Game.WriteReport(writer);
            writer.WriteEndObject();
        }

        using var doc = JsonDocument.Parse(stream.ToArray());
        var sections = doc.RootElement.EnumerateObject().Count(p => p.Name == "miniGames");
        var section = doc.RootElement.GetProperty("miniGames");
        var counts = new List<(string, int)>();
        var outcomes = new List<(string, int, int)>();
        foreach (var p in section.EnumerateObject())
        {
            if (p.Name == "outcomes")
            {
                foreach (var o in p.Value.EnumerateObject())
                    outcomes.Add((o.Name, o.Value.GetProperty("begun").GetInt32(), o.Value.GetProperty("completed").GetInt32()));
            }
            else
            {
                counts.Add((p.Name, p.Value.GetInt32()));
            }
        }

        return (counts, outcomes, sections);
    }
}
