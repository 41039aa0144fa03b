/*
 * Plants a value of 900000 characters in a copy of the shipped assets, a script or a save, then
 * checks that the message quotes a shortened form and that the output stays under a fixed size.
 * For designer data, Break damages one file of the copy and returns the fragments the message must
 * hold, which serve both the start-up run and the validation run. The script case also runs the
 * executable, while the save case plays in process through GameHarness. xUnit builds a new
 * instance per case, so each gets its own folder, removed in Dispose.
 */
using System.Text.Json.Nodes;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Persistent;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Hardening;

/// <summary>
/// A value of 900000 characters in designer data, a script or a save: the message quotes its head and
/// its length, so the console, --validate and the log stay readable instead of holding the value whole.
/// </summary>
public sealed class LongValueMessageTests : IDisposable
{
    /// <summary>
    /// The expected messages spell out lengths that follow from this number (900000, 900004, a
    /// leading 9), so they must change along with it.
    /// </summary>
    private const int Huge = 900_000;

    /// <summary>Far above a message with its stack, far below one holding the value.</summary>
    private const int MaxConsole = 4_000;
    private const int MaxLog = 40_000;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-long-" + Guid.NewGuid().ToString("N"));

    private string Assets => Path.Combine(dir, "assets");

    private string DataDir => Path.Combine(dir, "data");

    [Theory]
    [InlineData("crystal id")]
    [InlineData("reference to no asset")]
    [InlineData("field name")]
    [InlineData("sprite name")]
    [InlineData("sound path")]
    public void A_huge_designer_value_is_cut_in_start_up_validation_and_the_log(string fault)
    {
        GameHarness.CopyRepoAssets(Assets);
        // Break edits files inside the copy, so the copy has to exist first.
        var expected = Break(fault);

        var stderr = DesktopProcess.RefusedStartUp(DataDir, Assets, expected);
        Assert.True(stderr.Length < MaxConsole, $"{stderr.Length} characters on the console");
        var log = File.ReadAllText(Path.Combine(DataDir, "quorvex.log"));
        Assert.True(log.Length < MaxLog, $"{log.Length} characters in the log");

        var (errors, output) = DesktopProcess.RefusedValidation(DataDir, Assets);
        Assert.True(output.Length < MaxConsole, $"{output.Length} characters from --validate");
        // One error line must hold all the fragments; finding them spread over several lines is
        // not enough.
        Assert.Contains(errors, l => expected.All(part => l.Contains(part, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_huge_script_command_is_cut_in_the_message()
    {
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "long.txt");
        File.WriteAllText(script, "0 " + new string('k', Huge) + "\n");

        var (code, _, stderr) = DesktopProcess.Run("--headless", "--frames", "5", "--data-dir", DataDir, "--assets", GameHarness.RepoAssets, "--script", script);

        Assert.Equal(2, code);
        // The count is 900000 and not 900002: the "0 " before the command is not part of what is
        // quoted.
        Assert.Contains(script + ":1: unknown command \"" + new string('k', 80) + "…\" (900000 characters)", stderr);
        Assert.True(stderr.Length < MaxConsole, $"{stderr.Length} characters on the console");
    }

    [Fact]
    public void A_huge_id_in_the_save_is_cut_in_the_log()
    {
        Directory.CreateDirectory(DataDir);
        var data = Quorvex.Tests.Persistent.StarterProfile.Data(record: 10f, amber: 5);
        // The two arrays pair up by index: 5 of amber, 1 of the huge id.
        data.crystalIds = ["amber", new string('z', Huge)];
        data.crystalCounts = [5, 1];
        File.WriteAllBytes(Path.Combine(DataDir, Player.LocalFilePath), PlayerDataWriter.Write(data));

        using var game = new GameHarness(dataDir: DataDir);
        game.WaitForState<MenuState>();

        Assert.Contains(game.Problems, p => p.Contains("Unknown id \"" + new string('z', 80) + "…\" (900000 characters)", StringComparison.Ordinal));
        // Joined, so the bound holds for the sum of the messages and not just for each one.
        var all = string.Join("\n", game.Problems);
        Assert.True(all.Length < MaxLog, $"{all.Length} characters of warnings and errors");
    }

    /// <summary>Breaks the copy and gives what the message must hold.</summary>
    private string[] Break(string fault)
    {
        switch (fault)
        {
            case "crystal id":
                // The name key of the crystal is asked of the table, which has no line for it.
                EditJson("data/crystals/Amber.json", j => j["id"] = new string('x', Huge));
                // The quoted head is 80 characters with the prefix counted in: 4 of "col." and 76
                // of the id. The length is 4 + 900000.
                return ["translations.txt", "\"col." + new string('x', 76) + "…\" (900004 characters)"];
            case "reference to no asset":
                {
                    var file = Path.Combine(Assets, "data", "spawn", "DeepRockCrystals.json");
                    var text = File.ReadAllText(file);
                    // Without this check, a replacement that matches nothing would leave the copy
                    // valid, and the test would fail later with no hint why.
                    Assert.Contains("\"Amber\"", text);
                    File.WriteAllText(file, text.Replace("\"Amber\"", "\"" + new string('Q', Huge) + "\"", StringComparison.Ordinal));
                    return ["data/spawn/DeepRockCrystals.json", "no asset named \"" + new string('Q', 80) + "…\" (900000 characters)."];
                }

            case "field name":
                EditJson("data/crystals/Amber.json", j => j[new string('f', Huge)] = 1);
                return ["data/crystals/Amber.json: field \"" + new string('f', 80) + "…\" (900000 characters): CrystalAsset has no such field."];
            case "sprite name":
                // Raised by the file system with the path in its own text too, which the log cuts.
                EditJson("data/crystals/Amber.json", j => j["sprite"] = new string('S', Huge));
                // A path is cut in its middle, keeping both ends. Its full length depends on where
                // the temporary folder lies, so just the first digit is fixed.
                return ["data/crystals/Amber.json: field \"sprite\": Image file not found: ", "SSSS…SSSS", ".png (9"];
            case "sound path":
                EditJson("data/sounds/SfxDodge.json", j => j["clip"] = "sounds/" + new string('W', Huge) + ".wav");
                return ["data/sounds/SfxDodge.json: field \"clip\": Sound file not found: ", "WWWW…WWWW", ".wav (9"];
            default:
                // A fault name without a case stops here instead of testing an undamaged copy.
                throw new ArgumentException(fault, nameof(fault));
        }
    }

    private void EditJson(string relative, Action<JsonObject> change)
    {
        var file = Path.Combine(Assets, relative);
        var json = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        change(json);
        File.WriteAllText(file, json.ToJsonString());
    }

    public void Dispose()
    {
        try
        {
            // A folder that was never made or is still in use raises an IOException, which must
            // not fail a test that has passed.
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
