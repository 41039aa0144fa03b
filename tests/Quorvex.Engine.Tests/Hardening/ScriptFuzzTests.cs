/*
 * Parses thousands of damaged scripts and runs a sample of those that still parse. A refusal must
 * be a ScriptException with a line inside the text; any other exception fails the test and prints
 * the script. RunAFewFrames builds a small headless scene, attaches the script and steps the
 * engine a bounded number of frames, returning the script's own failure text. The remaining tests
 * pin single limits: huge frame numbers, paths with a NUL character and files over the size limit.
 */
using Quorvex.Engine.Headless;
using Quorvex.Engine.Scripting;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.Hardening;

/// <summary>
/// Mutated scripts: either a <see cref="ScriptException"/> naming a line of the file, or a script that
/// runs without harm; nothing else, and never a hang.
/// </summary>
public sealed class ScriptFuzzTests : IDisposable
{
    /// <summary>
    /// Each command line starts with the frame it runs on. The last one, 30, lies within the 40
    /// frames that RunAFewFrames allows, so an undamaged tail gets its turn.
    /// </summary>
    private const string Seed = """
        # a walk through the menu
        5 click Canvas/Panel/Start
        10 tap 540 1380   # the centre
        12 key Escape down
        13 key Escape up
        14 press 100.5 -20
        15 release
        16 key A down
        16 screenshot shots/menu.png
        20 click Start
        30 quit
        """;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-scriptfuzz-" + Guid.NewGuid().ToString("N"));

    public ScriptFuzzTests() => Directory.CreateDirectory(dir);

    [Fact]
    public void Mutated_scripts_parse_or_name_a_line_and_what_parses_runs_without_harm()
    {
        var mutator = new Mutator(4409);
        var parsed = 0;
        for (var i = 0; i < 2000; i++)
        {
            var text = mutator.Mutate(Seed);
            ScriptRunner script;
            try
            {
                script = ScriptRunner.Parse(text, "fuzz.txt");
            }
            catch (ScriptException e)
            {
                // Split counts the empty piece after a final line break as well, so "a\nb\n" gives
                // 3 and an error reported at the very end of the text is still in range.
                var lineCount = text.Split('\n').Length;
                Assert.True(e.Line >= 1 && e.Line <= lineCount, $"case {i}: line {e.Line} of {lineCount}: {e.Message}");
                Assert.StartsWith($"fuzz.txt:{e.Line}: ", e.Message);
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i}: {e}\n--- script ---\n{text}");
                throw;
            }

            parsed++;

            // Running every parsed script costs an engine each; every tenth shows the run side well enough.
            if (parsed % 10 == 0)
                RunAFewFrames(script, text, i);
        }

        // Guards against a test that passes because nearly everything is refused. More than 100
        // parsed scripts also means that at least ten were run.
        Assert.True(parsed > 100, $"only {parsed} mutated scripts parsed: the mutation is too rough to test running");
    }

    /// <summary>
    /// The first two rows use the largest 64-bit signed number, which still parses as a long; the
    /// third is too big even for that. Both kinds must be refused with a line and not overflow.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807 tap 1 1\n")]
    [InlineData("9223372036854775807 click Start\n")]
    [InlineData("99999999999999999999 quit\n")]
    public void Frames_beyond_any_run_are_refused_with_their_line(string text)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(text, "s.txt"));
        Assert.Equal(1, e.Line);
    }

    /// <summary>
    /// Both texts parse; the NUL character only causes trouble when the command runs on frame 0, so
    /// the error arrives through Failure and not as an exception.
    /// </summary>
    [Theory]
    [InlineData("0 screenshot a\0b.png\n")]
    [InlineData("0 click \0\n")]
    public void A_path_the_file_system_refuses_stops_the_script_with_its_line(string text)
    {
        var script = ScriptRunner.Parse(text, "s.txt");

        var failure = RunAFewFrames(script, text, 0);

        Assert.NotNull(failure);
        Assert.StartsWith("s.txt:1: ", failure);
    }

    [Fact]
    public void A_script_file_too_big_to_be_one_is_refused_without_reading_it()
    {
        var path = Path.Combine(dir, "big.txt");
        // SetLength gives the file its size without writing content, and the using block closes it
        // before Load opens it.
        using (var stream = File.Create(path))
            stream.SetLength(ScriptRunner.MaxFileBytes + 1);

        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Load(path));
        Assert.Contains("big.txt", e.Message);
    }

    /// <summary>
    /// The scene has Canvas/Start but no Panel, so a click may find no target. A script that stops
    /// for such a reason is an allowed result and is returned as text; null means that no failure
    /// was recorded.
    /// </summary>
    private string? RunAFewFrames(ScriptRunner script, string text, int i)
    {
        using var log = new EngineLog { WriteToConsole = false };
        using var engine = new Engine(new HeadlessPlatform(), log, new DataFolder(dir), new AssetFolder(dir), new RandomSource(1), new BuildInfo(false, false));
        var canvas = engine.World.Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var start = engine.World.Create("Start", canvas);
        start.AddComponent<RectTransform>();
        start.AddComponent<Button>();
        script.Attach(engine);
        try
        {
            // The frame limit keeps the loop finite when the damage has removed "quit" or moved it
            // to a far frame.
            for (var frame = 0; frame < 40 && !engine.QuitRequested; frame++)
                engine.RunFrame();
        }
        catch (Exception e)
        {
            Assert.Fail($"case {i}: {e}\n--- script ---\n{text}");
        }

        // Covers exceptions that were logged instead of thrown, which the catch above would not
        // see.
        Assert.Equal(0, log.Exceptions);
        return script.Failure;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
