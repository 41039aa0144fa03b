/*
 * Checks the game's asset validation against strata data broken on purpose. Each test copies the
 * shipped assets to its own temporary folder, changes one file there, and has Validate run the
 * application's check on a headless engine while it gathers the logged errors. The theory compares
 * the start of a message, the empty-list test a whole one. Dispose removes the folder afterwards.
 */
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Storage;
using Quorvex.Tests.Scenario;
using EngineHost = Quorvex.Engine.Engine;

namespace Quorvex.Tests.Game;

/// <summary>Broken strata data is refused by --validate, each problem named with its file and field.</summary>
public sealed class StrataValidationTests : IDisposable
{
    private const string Strata = "data/strata/Strata.json";
    private const string Shale = "data/gamemodes/Shale.json";

    /// <summary>
    /// xUnit builds a new instance for each case, so each one gets its own folder and can break
    /// files without touching another's copy.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-strata-" + Guid.NewGuid().ToString("N"));

    private string Assets => Path.Combine(dir, "assets");

    /// <summary>
    /// Indexes in the messages count from 0, so Basalt, the third stratum, is strata[2]. A fault
    /// can be reported against another file than the edited one: a Shale mode without a background
    /// breaks a rule of the strata list, so Strata.json is named.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // file, text replaced, replacement, expected error (the start of it)
        { Strata, "\"depth\": 0,", "\"depth\": 20,", Strata + ": strata[0].depth: the first stratum must begin at 0, not 20." },
        { Strata, "\"depth\": 550,", "\"depth\": 200,", Strata + ": strata[2].depth: 200 is not deeper than the stratum before it (250); list the strata shallowest first." },
        { Strata, "\"depth\": 900,", "\"depth\": 550,", Strata + ": strata[3].depth: 550 is not deeper than the stratum before it (550)" },
        { Strata, "\"gameMode\": \"Basalt\"", "\"gameMode\": \"Granite\"", Strata + ": field \"strata[2].gameMode\": no asset named \"Granite\"." },
        { Strata, "\"gameMode\": \"Basalt\"", "\"gameMode\": \"BasaltCrystals\"", Strata + ": field \"strata[2].gameMode\": asset \"BasaltCrystals\" is a InteractableSpawnSettings, not a GameMode." },
        { Strata, "\"gameMode\": \"Basalt\",", "", Strata + ": strata[2].gameMode: no game mode." },
        { Strata, "\"nameKey\": \"sui.StratumShale\"", "\"nameKey\": \" \"", Strata + ": strata[1].nameKey: no name to show on entering the stratum." },
        { Strata, "\"nameKey\": \"sui.StratumShale\"", "\"nameKey\": \"sui.StratumGranite\"", "translations.txt: " },
        { Strata, "\"gameMode\": \"DeepRock\"", "\"gameMode\": \"Shale\"", "scene/application.json: Application/DataManager.DataManager: strata: the first stratum of Strata is Shale, not the default game mode DeepRock a run starts in." },
        { Shale, "\"background\": \"backgrounds/Shale\"", "\"background\": \"backgrounds/Granite\"", Shale + ": field \"background\": Image file not found: " },
        { Shale, "\"background\": \"backgrounds/Shale\",", "", Strata + ": strata[1].gameMode: Shale has no background (the stratum's ground)." },
        { Shale, "\"crystalSettings\": \"ShaleCrystals\"", "\"crystalSettings\": \"GraniteCrystals\"", Shale + ": field \"crystalSettings\": no asset named \"GraniteCrystals\"." },
        { Shale, "\"obstacleSettings\": \"ShaleObstacles\"", "\"obstacleSettings\": null", Strata + ": strata[1].gameMode: Shale lacks a booster, crystal or obstacle list." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_strata_data_is_refused_with_its_file_and_field(string file, string from, string to, string expected)
    {
        GameHarness.CopyRepoAssets(Assets);
        // The untouched copy must give no errors; any that appear later are therefore due to the
        // edit.
        Assert.Empty(Validate());
        var path = Path.Combine(Assets, file);
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is absent, so this tells a case whose text is out of
        // date from a check that failed to report.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
        var errors = Validate();
        // One matching error is enough, as a single edit may cause several. Only the start is
        // compared, because some messages go on with details the case leaves out.
        Assert.True(errors.Any(e => e.StartsWith(expected, StringComparison.Ordinal)), $"expected \"{expected}\"; got:\n{string.Join("\n", errors)}");
    }

    [Fact]
    public void An_empty_list_of_strata_is_refused()
    {
        GameHarness.CopyRepoAssets(Assets);
        File.WriteAllText(Path.Combine(Assets, Strata), """{ "$kind": "DepthStrata", "strata": [] }""");
        // This looks for a list element equal to the whole text, not for a part of one.
        Assert.Contains(Strata + ": strata: no stratum is listed (or the list could not be read); it needs at least the stratum at depth 0.", Validate());
    }

    /// <summary>
    /// Runs after each case. An IOException, which includes a folder that was never created, is
    /// ignored so that cleaning up cannot fail a test; other exceptions still surface.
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

    /// <summary>
    /// Can be called repeatedly in one test, since each call builds its own log and engine and
    /// reads the assets again from disk.
    /// </summary>
    private List<string> Validate()
    {
        var errors = new List<string>();
        using var log = new EngineLog { WriteToConsole = false };
        // Attached before the engine is created, so errors logged while it is being built are
        // gathered too.
        log.Written += (level, text) =>
        {
            // Warnings are left out, so an asset set that only warns counts as valid here.
            if (level == LogLevel.Error)
                errors.Add(text);
        };
        using var engine = new EngineHost(new HeadlessPlatform(), log, new DataFolder(Path.Combine(dir, "data")), new AssetFolder(Assets), new RandomSource(1), new BuildInfo(false, true));
        QuorvexApplication.Validate(engine);
        return errors;
    }
}
