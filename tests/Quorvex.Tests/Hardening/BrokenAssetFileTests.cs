/*
 * Breaks one thing in a copy of the assets, then runs the game as a separate process and checks
 * its exit code and messages. Break is the centre: it takes a fault's name, edits the copy and
 * returns the pieces of text that the report must contain. Small helpers below it patch bytes,
 * edit JSON or find a scene component. The copy has to exist before Break is called, because the
 * edits start from the shipped files. Dispose deletes the folder with both the assets and the
 * run's data.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Quorvex.Engine.Raylib;
using Quorvex.Engine.Storage;
using Quorvex.Tests.Scenario;
using Xunit.Abstractions;

namespace Quorvex.Tests.Hardening;

/// <summary>
/// A copy of the shipped assets with one file or value broken, run by the real executable: start-up stops
/// with one line naming the file and what is wrong and exit code 2 (never a signal or a hang), and
/// --validate reports the same with exit code 1.
/// </summary>
public sealed class BrokenAssetFileTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, and xUnit makes one instance per case, so faults never
    /// add up.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-broken-file-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public BrokenAssetFileTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private string Assets => Path.Combine(dir, "assets");

    /// <summary>
    /// Handed to each process as its data folder, so whatever a run saves stays beside the broken
    /// assets and is deleted with them.
    /// </summary>
    private string DataDir => Path.Combine(dir, "data");

    /// <summary>
    /// Each name must match a case in Break, which throws for one it does not know. A new fault
    /// therefore needs an entry in both places.
    /// </summary>
    public static TheoryData<string> Faults() =>
    [
        "sound whose data size says 0xFFFFFFF0",
        "music cut to its 44-byte header",
        "streamed music of Ogg bytes named .wav",
        "sound in a sample format that does not play",
        "font cut to a quarter",
        "font without a letter the texts use",
        "image cut short",
        "image whose data does not inflate",
        "run's ground whose data does not inflate",
        "asset kind that is a number",
        "scene object name that is a number",
        "drill parameter with a default of 0",
        "translation table with only its header",
        "translation table missing a key",
        "translation table with an empty pl column",
        "game mode with whereSpawnMode None",
        "trail scale below 0.1",
        "trail segment spacing below 0.1",
        "trail displacement chance above 1",
        "log panel line shorter than half a second",
        "log panel fade shorter than 0.1 s",
        "scale flicker without speed",
        "scale flicker with a negative scale",
        "background fading slower than 1",
        "obstacles crowded at a run's start",
        "crystal drawn between a larger minScale and a smaller maxScale",
        "scale flicker between a larger minScale and a smaller maxScale",
        "translation table of binary junk",
    ];

    [Theory]
    [MemberData(nameof(Faults))]
    public void Start_up_refuses_it_and_validation_reports_it_naming_the_file(string fault)
    {
        GameHarness.CopyRepoAssets(Assets);
        // The pieces returned here serve both runs below, so start-up and validation are held to
        // the same wording.
        var expected = Break(fault);

        DesktopProcess.RefusedStartUp(DataDir, Assets, expected);

        var (errors, _) = DesktopProcess.RefusedValidation(DataDir, Assets);
        // All pieces must stand in one and the same line; a file name in one error and the reason
        // in another would not do.
        Assert.Contains(errors, l => expected.All(part => l.Contains(part, StringComparison.Ordinal)));
        // The report has to be a message for a person, so a line with an exception's type name
        // fails the test.
        Assert.DoesNotContain(errors, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// Repeats only faults in sound, music, font and image files, this time with the real window
    /// platform.
    /// </summary>
    [SkippableTheory]
    [InlineData("sound whose data size says 0xFFFFFFF0")]
    [InlineData("music cut to its 44-byte header")]
    [InlineData("streamed music of Ogg bytes named .wav")]
    [InlineData("font cut to a quarter")]
    [InlineData("image whose data does not inflate")]
    [InlineData("run's ground whose data does not inflate")]
    public void In_the_window_raylib_never_sees_the_broken_file(string fault)
    {
        // DISPLAY is looked at first, so the platform is asked only when the variable is set.
        // Without a display the case counts as skipped, not as passed.
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !RaylibPlatform.IsDisplayAvailable(),
            "No display here: the window case runs under a display (CI uses xvfb-run -a).");

        GameHarness.CopyRepoAssets(Assets);
        var expected = Break(fault);

        // No --headless here, so the window platform is used. The frame limit ends the run should
        // the broken file be accepted, which then shows as a wrong exit code instead of a hang.
        var (code, stdout, stderr) = DesktopProcess.Run("--frames", "5", "--data-dir", DataDir, "--assets", Assets);

        Assert.True(code == 2, $"exit {code}\n{stdout}\n{stderr}");
        // Single fails on none as well as on two or more, so the failure must be told exactly
        // once.
        var message = stderr.Split('\n').Single(l => l.Contains("Start-up failed", StringComparison.Ordinal));
        foreach (var part in expected)
            Assert.Contains(part, message);
    }

    [Fact]
    public void A_trail_scale_range_the_wrong_way_round_is_a_warning_and_the_game_starts()
    {
        GameHarness.CopyRepoAssets(Assets);
        // 5 is within the field's own lower limit of 0.1 and is wrong only in relation to the
        // maximum. That relation is a warning for the trail, whereas a crystal's or a flicker's
        // swapped scales are refused.
        SetComponentField("scene/run/scenery.json", "DrillTrail", "minSegmentScale", 5);

        var (validateCode, _, validateErr) = DesktopProcess.Run("--validate", "--data-dir", DataDir, "--assets", Assets);
        var (code, _, stderr) = DesktopProcess.Run("--headless", "--frames", "30", "--data-dir", DataDir, "--assets", Assets);

        Assert.True(validateCode == 0, $"--validate exit {validateCode}\n{validateErr}");
        Assert.Contains("warning: scene/run/scenery.json: Application/GameManager/Trail.DrillTrail: minSegmentScale cannot be greater than maxSegmentScale.", validateErr);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
    }

    /// <summary>
    /// A PNG chunk is a four-byte big-endian length, a four-byte type, the data and a CRC. The
    /// search finds the type, so the length lies 4 bytes before it and the data begins 4 after.
    /// Only the first IDAT chunk is changed.
    /// </summary>
    private static void SpoilImageData(byte[] d)
    {
        var idat = d.AsSpan().IndexOf("IDAT"u8);
        var length = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(idat - 4));
        // Overwrites the second quarter of the data: with a length of 1000, its bytes 250 to 499.
        // The start stays intact, so the fault shows only once decompression is under way.
        for (var i = idat + 4 + (length / 4); i < idat + 4 + (length / 2); i++)
            d[i] = 0xFF;

        // The chunk's CRC is made right again: only the compressed data itself is wrong.
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(idat + 4 + length), Crc32.Png(d.AsSpan(idat, 4 + length)));
    }

    /// <summary>Breaks the copy and gives what the message must hold.</summary>
    private string[] Break(string fault)
    {
        // Each case makes one change and returns what the report must name: usually the file
        // first, then a piece of the reason. Pieces leave out wording that the test does not
        // depend on.
        switch (fault)
        {
            case "sound whose data size says 0xFFFFFFF0":
                // In a WAV file the chunk's little-endian size follows its four-letter tag, so it
                // is written 4 bytes after the start of "data". The sound itself stays whole; only
                // its claimed size goes past the end.
                Patch("sounds/Crystal.wav", d => BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(d.AsSpan().IndexOf("data"u8) + 4), 0xFFFFFFF0));
                return ["sounds/Crystal.wav", "runs past the end of the file"];
            case "music cut to its 44-byte header":
                // Keeps the header, which still announces the samples that have been cut away.
                File.WriteAllBytes(At("music/menu.wav"), File.ReadAllBytes(At("music/menu.wav"))[..44]);
                return ["music/menu.wav", "runs past the end of the file (44 bytes)"];
            case "streamed music of Ogg bytes named .wav":
                {
                    // The menu's track is streamed: raylib opens the file by its name, not by what our check read.
                    Assert.Contains("\"path\": \"music/menu.wav\", \"stream\": true", File.ReadAllText(At("scene/application.json")));
                    File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "tone.ogg"), At("music/menu.wav"), overwrite: true);
                    return ["music/menu.wav", "holds an Ogg Vorbis sound but it is named .wav; name it .ogg"];
                }

            case "sound in a sample format that does not play":
                // The format code is the first field of the fmt chunk, after the 4-byte tag and
                // 4-byte size, hence + 8. PCM is 1 and float is 3, so 0x55 is neither.
                Patch("sounds/Dodge.wav", d => BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(d.AsSpan().IndexOf("fmt "u8) + 8), 0x55));
                return ["sounds/Dodge.wav", "not PCM or float"];
            case "font cut to a quarter":
                {
                    var d = File.ReadAllBytes(At("fonts/DejaVuSans-Bold.ttf"));
                    File.WriteAllBytes(At("fonts/DejaVuSans-Bold.ttf"), d[..(d.Length / 4)]);
                    return ["fonts/DejaVuSans-Bold.ttf", "cut short"];
                }

            case "font without a letter the texts use":
                // The added row is well formed, with a key and both languages, so the missing
                // glyph is the only thing wrong with it.
                File.AppendAllText(At("translations.txt"), "qx.Unused;漢;漢\n");
                return ["fonts/DejaVuSans-Bold.ttf", "no glyph for '漢'"];
            case "image cut short":
                {
                    var d = File.ReadAllBytes(At("sprites/ui/ArrowLeft.png"));
                    // Multiplies before dividing to keep whole numbers exact: 900 bytes become
                    // 600.
                    File.WriteAllBytes(At("sprites/ui/ArrowLeft.png"), d[..(d.Length * 2 / 3)]);
                    return ["sprites/ui/ArrowLeft.png", "runs past the end of the file"];
                }

            // A resident image (decoded at start-up, checked as it decodes) and one only the run loads (checked alone).
            case "image whose data does not inflate":
                Patch("sprites/crystals/Amber.png", SpoilImageData);
                return ["sprites/crystals/Amber.png", "image data"];
            case "run's ground whose data does not inflate":
                Patch("sprites/backgrounds/MagmaRift.png", SpoilImageData);
                return ["sprites/backgrounds/MagmaRift.png", "image data"];
            case "asset kind that is a number":
                EditJson("data/crystals/Amber.json", j => j["$kind"] = 12345);
                return ["data/crystals/Amber.json", "$kind"];
            case "scene object name that is a number":
                // Takes the first object in the file that has a plain value under "name",
                // whichever it is; the report is checked for the member, not for the object.
                EditJson("scene/ui/game.json", j => FirstObjectWith(j, "name")!["name"] = 7);
                return ["scene/ui/game.json", "\"name\"", "expected a string"];
            case "drill parameter with a default of 0":
                EditJson("data/parameters/AngularSpeed.json", j => j["defaultValue"] = 0);
                return ["data/parameters/AngularSpeed.json", "Default value cannot be equal 0!"];
            case "translation table with only its header":
                // First stops reading and closes the file, so it can be written again in the same
                // statement.
                File.WriteAllText(At("translations.txt"), File.ReadLines(At("translations.txt")).First() + "\n");
                return ["translations.txt", "only its header"];
            case "translation table missing a key":
                // ToList matters: ReadLines is lazy and would still hold the file open when
                // WriteAllLines opens it for writing.
                File.WriteAllLines(At("translations.txt"), File.ReadLines(At("translations.txt")).Where(l => !l.StartsWith("sui.Collect;", StringComparison.Ordinal)).ToList());
                return ["translations.txt", "\"sui.Collect\""];
            case "translation table with an empty pl column":
                // The header, empty lines and lines starting with a slash stay as they are. Other
                // rows keep key and first language and lose the last: "k;a;b" becomes "k;a;".
                File.WriteAllLines(At("translations.txt"), File.ReadLines(At("translations.txt")).Select((l, i) =>
                    i == 0 || l.Length == 0 || l[0] == '/' ? l : string.Join(';', l.Split(';')[..2]) + ";").ToList());
                return ["translations.txt", "\"pl\" column is empty"];
            case "game mode with whereSpawnMode None":
                EditJson("data/gamemodes/CrystalCave.json", j => j["whereSpawnMode"] = "None");
                return ["data/gamemodes/CrystalCave.json", "whereSpawnMode None", "No handling for the spawn mode."];
            case "trail scale below 0.1":
                SetComponentField("scene/run/scenery.json", "DrillTrail", "minSegmentScale", 0.05);
                return ["scene/run/scenery.json", "DrillTrail", "minSegmentScale is 0.05; it must be at least 0.1."];
            case "trail segment spacing below 0.1":
                SetComponentField("scene/run/scenery.json", "DrillTrail", "maxSqrSegmentDelta", 0.01);
                return ["scene/run/scenery.json", "maxSqrSegmentDelta is 0.01; it must be at least 0.1."];
            case "trail displacement chance above 1":
                SetComponentField("scene/run/scenery.json", "DrillTrail", "randomDisplacementChance", 1.5);
                return ["scene/run/scenery.json", "randomDisplacementChance is 1.5; it must lie in [0, 1]."];
            case "log panel line shorter than half a second":
                SetComponentField("scene/ui/game.json", "LogPanel", "messageFullDuration", 0.2);
                return ["scene/ui/game.json", "LogPanel", "messageFullDuration is 0.2; it must be at least 0.5."];
            case "log panel fade shorter than 0.1 s":
                SetComponentField("scene/ui/game.json", "LogPanel", "messageFadeOutDuration", 0.05);
                return ["scene/ui/game.json", "messageFadeOutDuration is 0.05; it must be at least 0.1."];
            case "scale flicker without speed":
                SetComponentField("scene/ui/game/minigames.json", "ScaleFlicker", "speed", 0);
                return ["scene/ui/game/minigames.json", "ScaleFlicker", "speed is 0; it must be at least 0.001."];
            case "scale flicker with a negative scale":
                SetComponentField("scene/ui/game/minigames.json", "ScaleFlicker", "minScale", -0.5);
                return ["scene/ui/game/minigames.json", "minScale is -0.5; it must be at least 0."];
            case "background fading slower than 1":
                SetComponentField("scene/run/scenery.json", "Background", "spriteChangingSpeed", 0.5);
                return ["scene/run/scenery.json", "Background", "spriteChangingSpeed is 0.5; it must be at least 1."];
            case "obstacles crowded at a run's start":
                SetComponentField("scene/run/interactables.json", "ObstaclesController", "earlyGapScale", 0.5);
                return ["scene/run/interactables.json", "ObstaclesController", "earlyGapScale is 0.5; it must be at least 1."];
            case "crystal drawn between a larger minScale and a smaller maxScale":
                // Above the 1.15 that the file has as maxScale. One long piece is expected here,
                // so file and both values must follow each other exactly.
                EditJson("data/crystals/Amber.json", j => j["minScale"] = 1.3);
                return ["data/crystals/Amber.json: minScale is 1.3 and maxScale is 1.15; minScale cannot be greater than maxScale."];
            case "scale flicker between a larger minScale and a smaller maxScale":
                // The maximum's value is left out of the expected text, so a change to it in the
                // scene does not break the case while it stays below 2.
                SetComponentField("scene/ui/game/minigames.json", "ScaleFlicker", "minScale", 2);
                return ["scene/ui/game/minigames.json", "ScaleFlicker: minScale is 2 and maxScale is", "minScale cannot be greater than maxScale."];
            case "translation table of binary junk":
                {
                    var junk = new byte[20_000];
                    // A fixed seed gives the same bytes in each run, so a failure can be repeated.
                    new Random(5).NextBytes(junk);
                    File.WriteAllBytes(At("translations.txt"), junk);

                    // The table's own problem, not letters the font lacks.
                    return ["translations.txt: not a text file: line ", "are not UTF-8"];
                }

            default:
                // Without this a misspelt fault would leave the copy intact, and the test would
                // blame the game for accepting it.
                throw new ArgumentException(fault);
        }
    }

    private string At(string relative) => Path.Combine(Assets, relative);

    /// <summary>
    /// The change works in place on the array, so it cannot alter the file's length; cases that
    /// shorten a file write it themselves.
    /// </summary>
    private void Patch(string relative, Action<byte[]> change)
    {
        var data = File.ReadAllBytes(At(relative));
        change(data);
        File.WriteAllBytes(At(relative), data);
    }

    private void EditJson(string relative, Action<JsonObject> change)
    {
        // Comments and trailing commas are accepted, as the strict default would throw on them.
        // They are lost when the file is written back, which does not matter in a copy. A root
        // that is not an object throws.
        var json = JsonNode.Parse(File.ReadAllText(At(relative)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        change(json);
        File.WriteAllText(At(relative), json.ToJsonString());
    }

    /// <summary>Sets a field of the first component of a type in a scene file.</summary>
    private void SetComponentField(string relative, string type, string field, double value) =>
        EditJson(relative, j =>
        {
            // Throws when the scene has no such component, so a renamed type is told apart from a
            // check that did not report.
            var component = FirstObjectWith(j, "$type", type) ?? throw new ArgumentException($"{relative} has no {type}");
            // Assigning adds the field if the component did not have it, so a value left at its
            // default in the scene can be broken too.
            component[field] = value;
        });

    /// <summary>
    /// Searches depth first and tests an object before its children, so an outer match wins over
    /// one nested in it. Without a value any plain value under the member will do; with one, it
    /// must be that string.
    /// </summary>
    private static JsonObject? FirstObjectWith(JsonNode? node, string member, string? value = null)
    {
        switch (node)
        {
            case JsonObject o:
                // A missing member gives null and fails the pattern, as does one that holds an
                // object or array. TryGetValue returns false for a number instead of throwing, so
                // mixed types under the same name do no harm.
                if (o[member] is JsonValue v && (value is null || (v.TryGetValue<string>(out var s) && s == value)))
                    return o;
                // Children are visited in the file's order, which is what makes "first" mean first
                // in the file.
                foreach (var (_, child) in o)
                {
                    if (FirstObjectWith(child, member, value) is { } found)
                        return found;
                }

                return null;
            case JsonArray a:
                foreach (var child in a)
                {
                    if (FirstObjectWith(child, member, value) is { } found)
                        return found;
                }

                return null;
            // Plain values and JSON null have nothing inside to search.
            default:
                return null;
        }
    }

    /// <summary>
    /// A folder that is missing or still in use raises an IOException, which is ignored so that it
    /// does not hide the test's own result.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
