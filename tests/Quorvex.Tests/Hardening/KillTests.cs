using Quorvex.Engine.Storage;
using Quorvex.Items;
using Quorvex.Persistent;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Hardening;

/// <summary>
/// The game killed without warning while it plays and saves: the save file is always whole, and a profile
/// that was saved once is never lost.
/// </summary>
public sealed class KillTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qx-kill-" + Guid.NewGuid().ToString("N"));

    public KillTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_save_file_survives_being_killed_at_random_moments()
    {
        var data = Path.Combine(folder, "data");
        var random = new Random(5);
        var best = -1f;
        var kills = 0;
        var roundsWithSave = 0;
        for (var round = 0; round < 14; round++)
        {
            using (var process = DesktopProcess.Start(null, "--headless", "--autoplay", "--seed", round.ToString(System.Globalization.CultureInfo.InvariantCulture),
                       "--frames", "100000000", "--data-dir", data, "--assets", GameHarness.RepoAssets))
            {
                _ = process.StandardOutput.ReadToEndAsync();
                _ = process.StandardError.ReadToEndAsync();
                await Task.Delay(random.Next(400, 2200));
                Assert.False(process.HasExited, "the game stopped on its own");
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
                kills++;
            }

            var file = Path.Combine(data, Player.LocalFilePath);
            if (!File.Exists(file))
            {
                Assert.True(best < 0f, $"round {round}: a profile saved before is gone");
                continue;
            }

            var saved = BinaryDataUtility.LoadData(new DataFolder(data), Player.LocalFilePath);
            Assert.NotNull(saved);
            Assert.True(saved.record >= best, $"round {round}: the record went back from {best} to {saved.record}");
            best = saved.record;
            roundsWithSave++;
            Assert.Empty(Directory.GetFiles(data, Player.LocalFilePath + ".damaged-*"));
        }

        Assert.Equal(14, kills);

        // Whatever temporary files the kills left, the next start removes them.
        Assert.Equal(0, DesktopProcess.Run("--headless", "--frames", "1", "--data-dir", data, "--assets", GameHarness.RepoAssets).Code);
        Assert.Empty(Directory.GetFiles(data, ".*.tmp"));
        Assert.True(roundsWithSave >= 8, $"only {roundsWithSave} rounds found a save: the test kills too early to mean much");
    }
}
