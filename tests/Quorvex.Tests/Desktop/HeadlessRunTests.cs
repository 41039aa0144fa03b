/*
 * Runs the executable's entry point headless inside the test process and judges it by exit code,
 * error text, report and log. Run passes a factory that puts TestScene in place of the game, so
 * those tests exercise the launcher and the engine; the factory test supplies its own failing
 * application instead. The files go into a temporary folder that belongs to the test instance and
 * is disposed with it.
 */
using System.Text.Json;
using Quorvex.Desktop;
using Quorvex.Engine;

namespace Quorvex.Tests.Desktop;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly TempFolder temp = new();

    /// <summary>
    /// Hands back the error text with the exit code, so that a failed assertion can show the
    /// reason; standard output is dropped.
    /// </summary>
    private (int Code, string Error) Run(params string[] args)
    {
        var error = new StringWriter();
        // The test scene, whatever the executable's default application is.
        var code = DesktopApp.Run([.. args, "--data-dir", temp.File("data")], new StringWriter(), error, _ => new TestScene());
        return (code, error.ToString());
    }

    [Fact]
    public void A_headless_run_writes_the_report_with_its_fields_and_no_exceptions()
    {
        var (code, error) = Run("--headless", "--frames", "600", "--seed", "5", "--report", temp.File("r.json"));

        Assert.True(code == 0, error);
        using var report = JsonDocument.Parse(File.ReadAllText(temp.File("r.json")));
        var r = report.RootElement;
        Assert.Equal(600, r.GetProperty("frames").GetInt64());
        // Game time follows the frame count and not the clock: 600 frames of 1/60 s are 10
        // seconds, however fast the run was.
        Assert.Equal(10.0, r.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal(5, r.GetProperty("seed").GetInt32());
        Assert.Equal(0, r.GetProperty("log").GetProperty("exceptions").GetInt32());
        Assert.Equal(0, r.GetProperty("log").GetProperty("errors").GetInt32());
        Assert.True(r.GetProperty("log").TryGetProperty("warnings", out _));

        // Every frame was timed, and the process ran at least as long as its frames took.
        var frameMs = r.GetProperty("frameMs");
        var (mean, p99, max) = (frameMs.GetProperty("mean").GetDouble(), frameMs.GetProperty("p99").GetDouble(), frameMs.GetProperty("maxAfterFirst").GetDouble());
        Assert.True(mean > 0 && double.IsFinite(mean), $"mean {mean}");
        // Six frames make the top 1 %, so the 99th percentile is no slower than the slowest after the first,
        // up to the 0.01 ms bin whose upper edge it reports.
        Assert.True(p99 <= max + 0.0101, $"p99 {p99} above the slowest frame after the first, {max}");
        // Compared in milliseconds: with a mean of 0.5 ms, 600 frames need at least 299 ms of wall
        // clock, where the 1 ms taken off is the tolerance.
        Assert.True(r.GetProperty("wallSeconds").GetDouble() * 1000 >= (mean * 600) - 1, $"{r.GetProperty("wallSeconds")} s of wall clock for 600 frames of {mean} ms");

        // The second half, in whole blocks of frames, counts at least half of the 600; bytes per frame are
        // counted over the same frames, so none allocating means 0 bytes.
        var allocating = r.GetProperty("allocatingFrames");
        var of = allocating.GetProperty("of").GetInt64();
        Assert.InRange(of, 300, 600);
        Assert.InRange(allocating.GetProperty("frames").GetInt64(), 0, of);
        var bytes = r.GetProperty("allocatedBytesPerFrame").GetDouble();
        // Reads as an implication: a byte count above 0 is accepted only if at least one frame
        // allocated.
        Assert.True(bytes >= 0 && (allocating.GetProperty("frames").GetInt64() > 0 || bytes == 0), $"{bytes} bytes a frame with {allocating}");
        Assert.Equal(nameof(TestScene), r.GetProperty("state").GetString());
        Assert.True(File.Exists(temp.File("data/quorvex.log")));
    }

    [Fact]
    public void A_script_clicks_by_name_taps_by_canvas_point_and_quits()
    {
        // The raw string drops the common indentation, so each script line starts at its first
        // character. A "#" begins a comment, also after a command.
        File.WriteAllText(temp.File("presses.txt"), """
            # the test scene's button, pressed twice
            5 click PressMe
            10 tap 540 1380   # its centre in canvas pixels
            12 key Escape down
            13 key Escape up
            20 quit
            """);

        var (code, error) = Run("--headless", "--script", temp.File("presses.txt"), "--report", temp.File("r.json"));

        Assert.True(code == 0, error);
        using var report = JsonDocument.Parse(File.ReadAllText(temp.File("r.json")));
        // The click by name on frame 5 and the tap on frame 10 have to reach the same button,
        // which makes two presses.
        Assert.Equal(2, report.RootElement.GetProperty("testScenePresses").GetInt32());
        // Frames are numbered from 0, so quitting on frame 20 gives 21 of them. No --frames is
        // passed: the script alone ends the run.
        Assert.Equal(21, report.RootElement.GetProperty("frames").GetInt64());
    }

    /// <summary>
    /// Comment lines count towards the reported line number, as the second case shows. "click
    /// Nowhere" is well formed, and only looking for the button can show that it is wrong.
    /// </summary>
    [Theory]
    [InlineData("0 jump 1 2", ":1:", "jump")]
    [InlineData("# fine\n3 press 10", ":2:", "press X Y")]
    [InlineData("x tap 1 2", ":1:", "frame number")]
    [InlineData("1 key Ctrl down", ":1:", "Ctrl")]
    [InlineData("1 key Left sideways", ":1:", "sideways")]
    [InlineData("1 tap 10 20\n2 click Nowhere\n50 quit", ":2:", "Nowhere")]
    [InlineData("2 screenshot shot.png\n10 quit", ":1:", "headless")]
    public void A_bad_script_stops_with_code_2_naming_the_file_and_line(string script, string line, string problem)
    {
        var file = temp.File("bad.txt");
        File.WriteAllText(file, script);

        var (code, error) = Run("--headless", "--frames", "100", "--script", file);

        Assert.Equal(2, code);
        // The line number follows the path directly, in the form path:2:, so both are checked as
        // one piece.
        Assert.Contains(file + line, error);
        Assert.Contains(problem, error);
    }

    [Theory]
    [InlineData("missing/deeper/r.json", "the folder {0}/missing/deeper does not exist")]
    [InlineData("", "it is a folder")]
    public void A_report_with_nowhere_to_go_is_refused_before_the_run_and_makes_no_folder(string report, string reason)
    {
        // An empty case stands for the temporary folder itself: a path that exists but cannot be
        // written as a file.
        var path = report.Length == 0 ? temp.Path : temp.File(report);

        var (code, error) = Run("--headless", "--frames", "600", "--report", path);

        Assert.Equal(2, code);
        // Attribute arguments must be constants, so the folder, known only at run time, is filled
        // in for {0} here.
        Assert.Contains($"cannot write the report {path}: {string.Format(System.Globalization.CultureInfo.InvariantCulture, reason, temp.Path)}", error);
        Assert.False(Directory.Exists(temp.File("missing")), "the report's folders were made");

        // Refused before the run: nothing was started, not even the log.
        Assert.False(Directory.Exists(temp.File("data")), "the run started");
    }

    [Fact]
    public void A_headless_screenshot_is_a_clear_error()
    {
        var (code, error) = Run("--headless", "--frames", "3", "--screenshot", temp.File("x.png"));

        // The frame limit is valid by itself, so the refusal has to come from asking for a
        // screenshot without a window.
        Assert.Equal(2, code);
        Assert.Contains("headless", error);
        Assert.False(File.Exists(temp.File("x.png")));
    }

    [Fact]
    public void The_game_plugs_in_through_the_factory_and_an_escaping_exception_gives_code_1()
    {
        // Captured inside the factory to show that the parsed game options arrive there before the
        // application starts.
        Quorvex.Core.QuorvexOptions? seen = null;
        var app = new FailingApp();
        var error = new StringWriter();

        var code = DesktopApp.Run(["--headless", "--frames", "50", "--autoplay", "--lang", "pl", "--data-dir", temp.File("data"), "--report", temp.File("r.json")],
            new StringWriter(), error, o =>
            {
                seen = o;
                return app;
            });

        Assert.Equal(1, code);
        Assert.True(seen!.Autoplay);
        Assert.Equal("pl", seen.Lang);
        // The user sees a single line without a stack trace, whose frames would contain " at ";
        // the exception's message is looked for in the log.
        Assert.Single(error.ToString().TrimEnd('\n').Split('\n'));
        Assert.DoesNotContain(" at ", error.ToString());
        Assert.Contains("broken on frame 3", File.ReadAllText(temp.File("data/quorvex.log")));
        using var report = JsonDocument.Parse(File.ReadAllText(temp.File("r.json")));
        // The report is written even though the run broke off, and it still takes the state name
        // and extra fields from the failed application.
        Assert.Equal("Failing", report.RootElement.GetProperty("state").GetString());
        Assert.True(report.RootElement.GetProperty("failingAppReported").GetBoolean());
    }

    /// <summary>Its renderer throws on the fourth frame: drawing is not guarded by the engine.</summary>
    private sealed class FailingApp : IGameApplication
    {
        public string? StateName => "Failing";

        public void Start(Engine.Engine engine)
        {
            // Start only subscribes, so start-up succeeds and frames 0 to 2 pass before the
            // exception, well short of the limit of 50 frames.
            engine.FramePresented += frame =>
            {
                if (frame == 3)
                    throw new InvalidOperationException("broken on frame 3");
            };
        }

        public void WriteReport(Utf8JsonWriter writer) => writer.WriteBoolean("failingAppReported", true);
    }

    public void Dispose() => temp.Dispose();
}
