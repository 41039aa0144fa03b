/*
 * Plays fresh profiles through the game and draws charts from the reports they leave. Options are
 * read first, then each profile gets a task that plays its sessions one after another, with a
 * shared semaphore limiting the game processes across all profiles. The second half reads the
 * reports back from disk, so --charts-only can enter there without playing. The exit code is 0 on
 * success, 2 for bad options and 1 when there are no reports to draw.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quorvex.BalanceCharts;

const string Usage = """
    Quorvex.BalanceCharts: plays fresh profiles headless with the built-in player and draws balance charts.
      --game PATH          the built game: Quorvex.Desktop.dll, its executable, or the folder holding either
      --profiles N         fresh profiles per player (default 8)
      --hours H            game hours each profile plays (default 1)
      --lazy               the lazier player (--autoplay-lazy) in place of the built-in one
      --both               both players
      --out DIR            where the reports, profiles and PNGs go (default balance-out)
      --seed N             profile i plays with seed N+i (default 1); its session j with (N+i)*1000+j
      --session-frames K   frames per game session; the profile carries over between sessions (default 72000)
      --jobs J             game processes at once (default 6)
      --charts-only        draw from the reports already in DIR/reports, play nothing
    """;

var profiles = 8;
var hours = 1.0;
var players = new List<string> { "autoplay" };
var outDir = "balance-out";
string? game = null;
var seedBase = 1;
var sessionFrames = 72000;
var jobs = 6;
var chartsOnly = false;
for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own step then passes over it. An option at the end of
    // the line throws.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    switch (args[i])
    {
        case "--game": game = Next(); break;
        case "--profiles": profiles = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--hours": hours = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--lazy": players = ["autoplay-lazy"]; break;
        case "--both": players = ["autoplay", "autoplay-lazy"]; break;
        case "--out": outDir = Next(); break;
        case "--seed": seedBase = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--session-frames": sessionFrames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--jobs": jobs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--charts-only": chartsOnly = true; break;
        case "--help": Console.WriteLine(Usage); return 0;
        default: Console.Error.WriteLine("unknown option " + args[i] + "\n" + Usage); return 2;
    }
}

if (profiles < 1 || hours <= 0 || sessionFrames < 60 || jobs < 1)
{
    Console.Error.WriteLine("--profiles, --hours, --session-frames and --jobs must be positive\n" + Usage);
    return 2;
}

// Drawing alone needs no game that can be started, so the path is not checked then.
var launch = chartsOnly ? null : GameLaunch.Find(game);
if (!chartsOnly && launch is null)
{
    Console.Error.WriteLine("--game must name a built Quorvex.Desktop (.dll, executable, or their folder)\n" + Usage);
    return 2;
}

Directory.CreateDirectory(outDir);
// Game time is counted at 60 frames a second: 1 hour is 216000 frames.
var totalFrames = (long)Math.Round(hours * 3600 * 60);
// Division rounded up, so a remainder gets a session of its own: 216000 frames at 72000 give 3
// sessions, 237600 give 4.
var sessions = (int)((totalFrames + sessionFrames - 1) / sessionFrames);
var clock = Stopwatch.StartNew();
if (launch is not null)
{
    using var gate = new SemaphoreSlim(jobs);
    var chains = new List<Task>();
    foreach (var player in players)
    {
        for (var p = 0; p < profiles; p++)
        {
            // Declared inside the loop so that each task captures its own value; p is one variable
            // shared by all the passes and will have moved on when a task reads it.
            var profileSeed = seedBase + p;
            var dataDir = Path.Combine(outDir, "profiles", player, profileSeed.ToString(CultureInfo.InvariantCulture));
            var reportDir = Path.Combine(outDir, "reports", player, profileSeed.ToString(CultureInfo.InvariantCulture));
            chains.Add(Task.Run(async () =>
            {
                // A fresh profile every time, so the same seeds give the same charts.
                if (Directory.Exists(dataDir))
                    Directory.Delete(dataDir, true);
                // Reports left from a longer earlier run would otherwise be read below as further
                // sessions of this profile.
                if (Directory.Exists(reportDir))
                    Directory.Delete(reportDir, true);
                Directory.CreateDirectory(dataDir);
                Directory.CreateDirectory(reportDir);
                for (var s = 0; s < sessions; s++)
                {
                    // The last session takes what is left: with 237600 frames, session 3 gets
                    // 237600 - 216000 = 21600. The product is taken as long so that it cannot
                    // overflow int.
                    var frames = (int)Math.Min(sessionFrames, totalFrames - ((long)s * sessionFrames));
                    // Padded with zeros because the reports are later sorted by name as text: 002
                    // must come before 010.
                    var report = Path.Combine(reportDir, s.ToString("000", CultureInfo.InvariantCulture) + ".json");
                    // The slot is held for one session, not for the whole profile. Sessions of a
                    // profile still run in order, as each works on the data folder the one before
                    // it left.
                    await gate.WaitAsync().ConfigureAwait(false);
                    try
                    {
                        await launch.RunAsync(["--headless", "--" + player, "--seed", ((profileSeed * 1000) + s).ToString(CultureInfo.InvariantCulture),
                            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--report", report]).ConfigureAwait(false);
                    }
                    finally
                    {
                        // Given back on failure too, or the chains still waiting for a slot could
                        // wait for ever and WhenAll would not return.
                        gate.Release();
                    }
                }
            }));
        }
    }

    // Waits for all the chains even when one has failed, and only then throws, so no chart is
    // drawn from a partly failed run.
    await Task.WhenAll(chains).ConfigureAwait(false);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Played {players.Count} × {profiles} profiles × {hours} h ({sessions} sessions of up to {sessionFrames} frames each) in {clock.Elapsed.TotalSeconds:0} s with {jobs} processes at once."));
}

var timelines = new SortedDictionary<string, List<ProfileTimeline>>(StringComparer.Ordinal);
var reportsRoot = Path.Combine(outDir, "reports");
foreach (var player in players)
{
    var dir = Path.Combine(reportsRoot, player);
    if (!Directory.Exists(dir))
        continue;
    var list = new List<ProfileTimeline>();
    // Sorted as numbers, so profile 10 follows 9. Each folder name here must be a whole number, or
    // the parse throws.
    foreach (var profileDir in Directory.GetDirectories(dir).OrderBy(d => int.Parse(Path.GetFileName(d), CultureInfo.InvariantCulture)))
    {
        var reports = Directory.GetFiles(profileDir, "*.json").Order(StringComparer.Ordinal)
            .Select(f => SessionReport.Parse(File.ReadAllText(f))).ToList();
        if (reports.Count > 0)
            list.Add(new ProfileTimeline(reports));
    }

    if (list.Count > 0)
        timelines[player] = list;
}

if (timelines.Count == 0)
{
    Console.Error.WriteLine("no reports under " + reportsRoot);
    return 1;
}

// With --charts-only there is no launch, so the path is used as it was given; when that is null
// too, the charts get no strata and no font.
var strata = GameLaunch.StrataDepths(launch?.Folder ?? game);
var summary = ChartSet.Draw(timelines, strata, outDir, GameLaunch.FontFile(launch?.Folder ?? game));
File.WriteAllText(Path.Combine(outDir, "summary.json"), JsonSerializer.Serialize(summary, new JsonSerializerOptions { WriteIndented = true }));
foreach (var line in summary)
    Console.WriteLine(line);
return 0;
