using Quorvex.BalanceCharts;
using Quorvex.Tests.Hardening;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Tools;

/// <summary>The balance charts read the game's own reports and lay a profile's sessions on one clock.</summary>
public sealed class BalanceChartsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qx-balance-" + Guid.NewGuid().ToString("N"));

    public BalanceChartsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Two_chained_sessions_of_the_real_game_read_as_one_profile_that_keeps_its_crystals()
    {
        var data = Path.Combine(folder, "data");
        var sessions = new List<SessionReport>();
        for (var s = 0; s < 2; s++)
        {
            var report = Path.Combine(folder, s + ".json");
            var (code, _, stderr) = DesktopProcess.Run("--headless", "--autoplay", "--seed", (7000 + s).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--frames", "12000", "--report", report, "--data-dir", data, "--assets", GameHarness.RepoAssets);
            Assert.True(code == 0, stderr);
            sessions.Add(SessionReport.Parse(File.ReadAllText(report)));
        }

        Assert.All(sessions, s => Assert.Equal(200, s.GameSeconds, 1));
        // Each session ends by quitting in the middle of a run, which still counts, with no ending.
        Assert.All(sessions, s => Assert.False(s.Runs[^1].Finished));
        Assert.All(sessions, s => Assert.True(s.Runs[^1].Depth > 0));
        Assert.Contains("amber", sessions[0].Crystals.Keys);
        Assert.True(sessions[1].Crystals["amber"] > sessions[0].Crystals["amber"], "the second session starts from the first one's crystals");
        Assert.Contains("ProgressionMiniGame", sessions[0].Outcomes.Keys);

        var timeline = new ProfileTimeline(sessions);
        Assert.Equal(400.0 / 3600, timeline.Hours, 6);
        Assert.Equal(sessions[0].Runs.Count + sessions[1].Runs.Count, timeline.Runs.Count);
        Assert.True(timeline.Runs[sessions[0].Runs.Count].EndHour > 200.0 / 3600, "the second session's runs come after the first session");
    }

    [Fact]
    public void Runs_are_placed_on_the_profile_clock_and_binned_by_when_they_ended()
    {
        static string Report(double seconds, string runs, string progress) => $$"""
            { "gameSeconds": {{seconds}}, "runs": [{{runs}}], "profile": { "crystals": { "amber": 5 } },
              "miniGames": { "outcomes": { "CollectQuestMiniGame": { "begun": 2, "completed": 1 } } } {{progress}} }
            """;
        static string Run(double depth, double seconds, string? ended, double? death) =>
            $$"""{ "depth": {{depth}}, "seconds": {{seconds}}, "endedBy": {{(ended is null ? "null" : "\"" + ended + "\"")}}, "deaths": [{{(death is null ? "" : $$"""{ "cause": "Rock", "seconds": {{death}} }""")}}] }""";

        // Two sessions of half an hour: runs ending at 0.25 h, 0.5 h (cut short), then 0.75 h and 1 h (cut short).
        var first = SessionReport.Parse(Report(1800, Run(300, 900, "playAgain", 60) + "," + Run(950, 900, null, null), ""));
        var second = SessionReport.Parse(Report(1800, Run(600, 900, "menu", 120.5) + "," + Run(100, 900, null, null),
            """, "progress": { "goals": [ { "id": "depth-500", "earned": "2027-01-04T13:00Z" } ] }"""));

        Assert.Null(first.Goals);
        Assert.Equal(["depth-500"], second.Goals);
        Assert.Equal(60, first.Runs[0].FirstLife);
        Assert.Null(first.Runs[1].FirstLife);
        Assert.Equal(new MiniGameOutcome(2, 1), first.Outcomes["CollectQuestMiniGame"]);

        var timeline = new ProfileTimeline([first, second]);
        Assert.Equal([0.25, 0.5, 0.75, 1.0], timeline.Runs.Select(r => r.EndHour));
        Assert.Equal(0.5, timeline.FirstReached(900));
        Assert.Equal(2, timeline.FirstRunReaching(900));
        Assert.Null(timeline.FirstReached(1000));
        Assert.Equal(1.0, timeline.GoalsEarned()["depth-500"]);
        Assert.Equal(new MiniGameOutcome(4, 2), timeline.Outcomes()["CollectQuestMiniGame"]);

        // Half-hour spans: the first holds the runs ending at 0.25 h and exactly 0.5 h goes to the next span,
        // the run ending on the very end stays in the last; cut-short runs are left out by the measure.
        var depth = ProfileTimeline.Binned([timeline, timeline], 0.5, 2, r => r.Run.Finished ? r.Run.Depth : null);
        Assert.Equal((300.0, 300.0, 300.0), depth[0]);
        Assert.Equal((600.0, 600.0, 600.0), depth[1]);
        var all = ProfileTimeline.Binned([timeline], 0.5, 3, r => r.Run.Depth);
        Assert.Equal(300, all[0]!.Value.Median);
        Assert.Equal(775, all[1]!.Value.Median);
        Assert.Equal(100, all[2]!.Value.Median);
    }
}
