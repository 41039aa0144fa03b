/*
 * Runs the desktop executable against a private, deliberately damaged copy of the repository's
 * assets and checks how it refuses. A test first copies the assets, then lets Break (or its own
 * edit) damage one file, and then hands the folder to DesktopProcess, which checks the exit code:
 * 2 for a start-up, 1 for a validation. Break returns the text fragments the refusal must hold, so
 * a fault and its expected message are kept side by side. The copy must come before the damage,
 * because the edits work on files already in place.
 */
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Hardening;

/// <summary>
/// The shipped assets with one thing broken, run by the real executable: the player reads one line that
/// names the file and the line or field, the exit code is 2, and the stack is in the log file only.
/// </summary>
public sealed class BrokenDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every case gets its own folder and no damage
    /// carries over to the next.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-broken-" + Guid.NewGuid().ToString("N"));

    private string Assets => Path.Combine(dir, "assets");

    private string DataDir => Path.Combine(dir, "data");

    /// <summary>
    /// Each string must match a case label in Break; an unknown one throws there, so a misspelt
    /// fault fails instead of passing untested.
    /// </summary>
    [Theory]
    [InlineData("missing scene file")]
    [InlineData("JSON syntax error in an asset")]
    [InlineData("reference to a missing asset")]
    [InlineData("broken translation line")]
    [InlineData("repeated translation key")]
    [InlineData("missing sprite")]
    [InlineData("missing sound")]
    [InlineData("sound left out of the clip map")]
    [InlineData("broken sprite manifest")]
    [InlineData("missing translation table")]
    [InlineData("game mode without its crystal list")]
    [InlineData("game mode without a path")]
    public void Start_up_stops_with_a_clear_message_and_code_2(string fault)
    {
        GameHarness.CopyRepoAssets(Assets);
        var expected = Break(fault);

        // Checks the exit code and that one "Start-up failed" line holds all the fragments; the
        // whole error output comes back for the stack check.
        var stderr = DesktopProcess.RefusedStartUp(DataDir, Assets, expected);

        // A .NET stack frame prints as an indented "at Type.Method" line, hence the trim before
        // the comparison.
        Assert.DoesNotContain(stderr.Split('\n'), l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.Contains("   at ", File.ReadAllText(Path.Combine(DataDir, "quorvex.log")));
    }

    [Fact]
    public void Validation_refuses_a_clip_map_that_start_up_would_stop_on()
    {
        GameHarness.CopyRepoAssets(Assets);
        var expected = Break("sound left out of the clip map");

        var (errors, output) = DesktopProcess.RefusedValidation(DataDir, Assets);

        Assert.DoesNotContain("Designer data is valid.", output);
        // All fragments must be on the same error line, so validation has to give the diagnosis
        // that start-up gives, not merely fail.
        Assert.Contains(errors, l => l.StartsWith("error: scene/application.json", StringComparison.Ordinal)
            && expected.All(part => l.Contains(part, StringComparison.Ordinal)));
    }

    [Fact]
    public void Validation_refuses_a_component_without_frames_as_start_up_logs_it()
    {
        GameHarness.CopyRepoAssets(Assets);
        var file = At("data/components/TitanPiston.json");
        var content = File.ReadAllText(file);
        // Empties the list by text: everything up to the key is kept, then everything from the
        // first ']' after it, so "visualFrames": ["a", "b"] becomes "visualFrames": []. The JSON
        // stays well formed, and the refusal is about content, not syntax.
        var start = content.IndexOf("\"visualFrames\": [", StringComparison.Ordinal);
        Assert.True(start >= 0, "TitanPiston.json lists its frames");
        var end = content.IndexOf(']', start);
        File.WriteAllText(file, content[..start] + "\"visualFrames\": [" + content[end..]);

        var (errors, output) = DesktopProcess.RefusedValidation(DataDir, Assets);

        Assert.DoesNotContain("Designer data is valid.", output);
        Assert.Contains(errors, l => l.StartsWith("error: data/components/TitanPiston.json", StringComparison.Ordinal)
            && l.Contains("no visual frames", StringComparison.Ordinal));
    }

    /// <summary>Breaks the copy and gives what the message must hold.</summary>
    private string[] Break(string fault)
    {
        switch (fault)
        {
            case "missing scene file":
                File.Delete(At("scene/ui/menu.json"));
                return ["scene/ui/menu.json", "not found"];
            case "JSON syntax error in an asset":
                {
                    var file = At("data/crystals/Amber.json");
                    var lines = File.ReadAllLines(file);
                    var line = Array.FindIndex(lines, l => l.TrimEnd().EndsWith(',') && l.Contains(':', StringComparison.Ordinal));
                    lines[line] = lines[line].TrimEnd().TrimEnd(',');
                    File.WriteAllLines(file, lines);

                    // The comma is missing at the end of this line; the reader notices at the next.
                    return ["data/crystals/Amber.json", $"line {line + 2}"];
                }

            case "reference to a missing asset":
                {
                    // Sorting by ordinal makes the choice the same on every file system. The
                    // quotes in the search match the whole JSON string, so longer names that
                    // merely contain Amber do not count.
                    var file = Directory.EnumerateFiles(At("data"), "*.json", SearchOption.AllDirectories)
                        .Order(StringComparer.Ordinal)
                        .First(f => File.ReadAllText(f).Contains("\"Amber\"", StringComparison.Ordinal));
                    File.WriteAllText(file, File.ReadAllText(file).Replace("\"Amber\"", "\"NoSuchCrystal\"", StringComparison.Ordinal));
                    // The message names assets with forward slashes, so a Windows path is
                    // converted before the comparison.
                    return [Path.GetRelativePath(Assets, file).Replace('\\', '/'), "field", "NoSuchCrystal"];
                }

            case "broken translation line":
                return [$"translations.txt, line {Append("a line without its fields")}:", "broken"];
            case "repeated translation key":
                {
                    // Takes the text before the first ';' on the first usable line, passing over
                    // line one, blank lines and lines that start with '/'.
                    var firstKey = File.ReadLines(At("translations.txt")).Skip(1).First(l => l.Length > 0 && l[0] != '/').Split(';')[0];
                    return [$"translations.txt, line {Append(firstKey + ";Again;Znowu")}:", "repeated"];
                }

            case "missing sprite":
                File.Delete(At("sprites/crystals/Amber.png"));
                // The refusal must name the asset that refers to the image, not only the image
                // that is gone.
                return ["data/crystals/Amber.json", "field \"sprite\"", "Amber.png"];
            case "missing sound":
                {
                    var sound = File.ReadAllText(At("data/sounds/SfxDodge.json"));
                    // Confirms that this asset really uses the file about to be deleted; otherwise
                    // the expected message would blame the wrong asset.
                    Assert.Contains("sounds/Dodge.wav", sound);
                    File.Delete(At("sounds/Dodge.wav"));
                    return ["data/sounds/SfxDodge.json", "field \"clip\"", "Dodge.wav"];
                }

            case "sound left out of the clip map":
                {
                    // The last named sound: without the check it would fail only when first played.
                    Edit("scene/application.json", ", \"SfxGoal\"]", "]");
                    // Both counts come from the shipped data, so adding or removing a sound there
                    // means changing them here.
                    return ["clip map holds 20 sounds but 21 are named", "first missing: Goal"];
                }

            case "broken sprite manifest":
                {
                    var file = At("sprites/manifest.json");
                    File.WriteAllText(file, "{\n  \"pixelsPerUnit\": 180\n  \"images\": []\n}\n");
                    return ["sprites/manifest.json", "line 3"];
                }

            case "missing translation table":
                File.Delete(At("translations.txt"));
                return ["translations.txt", "translationsFile"];
            case "game mode without its crystal list":
                {
                    // Not the default mode: without the check it would fail only when a mini-game switched to it.
                    Edit("data/gamemodes/MagmaRift.json", "\"crystalSettings\": \"MagmaRiftCrystals\",\n", "");
                    // The edit takes out the comma and line break with the field, which leaves
                    // valid JSON that only lacks the setting.
                    return ["data/gamemodes/MagmaRift.json", "crystalSettings"];
                }

            case "game mode without a path":
                {
                    Edit("data/gamemodes/CrystalCave.json", "\"whereSpawnMode\": \"Easy\"", "\"whereSpawnMode\": \"None\"");
                    return ["data/gamemodes/CrystalCave.json", "whereSpawnMode None", "Use Standard, Easy or Hard"];
                }

            default:
                throw new ArgumentException(fault, nameof(fault));
        }
    }

    /// <summary>Appends one line to the table; its line number in the file.</summary>
    private int Append(string line)
    {
        var file = At("translations.txt");
        var text = File.ReadAllText(file);
        // Without this the new text would be glued to an unterminated last line and the count
        // below would be one short.
        if (!text.EndsWith('\n'))
            text += "\n";
        text += line + "\n";
        File.WriteAllText(file, text);
        // The text now ends in a line break, so the number of breaks is the number of the last
        // line: "a\nb" plus one line gives three breaks and returns 3.
        return text.Count(c => c == '\n');
    }

    /// <summary>Replaces a text the shipped file is checked to hold, so a change to the data cannot make the case a no-op.</summary>
    private void Edit(string relative, string text, string replacement)
    {
        var file = At(relative);
        var content = File.ReadAllText(file);
        Assert.Contains(text, content);
        File.WriteAllText(file, content.Replace(text, replacement, StringComparison.Ordinal));
    }

    private string At(string relative) => Path.Combine(Assets, relative);

    public void Dispose()
    {
        try
        {
            // A folder that is missing or still in use raises an IOException, which is swallowed
            // so that cleaning up cannot fail a test that passed.
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
