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
        var file = Path.Combine(data, Player.LocalFilePath);
        var random = new Random(5);
        var best = -1f;
        const int rounds = 14;
        for (var round = 0; round < rounds; round++)
        {
            var before = Stamp(file);
            using (var process = DesktopProcess.Start(null, "--headless", "--autoplay", "--seed", round.ToString(System.Globalization.CultureInfo.InvariantCulture),
                       "--frames", "100000000", "--data-dir", data, "--assets", GameHarness.RepoAssets))
            {
                _ = process.StandardOutput.ReadToEndAsync();
                _ = process.StandardError.ReadToEndAsync();

                // However fast the machine, every round first sees this process save, then kills it a
                // moment later: somewhere in its next frames, or inside its next save.
                var waited = 0;
                while (Stamp(file) == before)
                {
                    Assert.False(process.HasExited, $"round {round}: the game stopped on its own");
                    Assert.True(waited < 120_000, $"round {round}: no save within two minutes");
                    await Task.Delay(10);
                    waited += 10;
                }

                await Task.Delay(random.Next(0, 400));
                Assert.False(process.HasExited, $"round {round}: the game stopped on its own");
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }

            Assert.True(File.Exists(file), $"round {round}: a profile saved before is gone");
            var saved = BinaryDataUtility.LoadData(new DataFolder(data), Player.LocalFilePath);
            Assert.NotNull(saved);
            Assert.True(saved.record >= best, $"round {round}: the record went back from {best} to {saved.record}");
            best = saved.record;
            Assert.Empty(Directory.GetFiles(data, Player.LocalFilePath + ".damaged-*"));
        }

        // Whatever temporary files the kills left, the next start removes them.
        Assert.Equal(0, DesktopProcess.Run("--headless", "--frames", "1", "--data-dir", data, "--assets", GameHarness.RepoAssets).Code);
        Assert.Empty(Directory.GetFiles(data, ".*.tmp"));
    }

    /// <summary>What changes when the file is replaced: a save renames a new file over it.</summary>
    private static (DateTime, long) Stamp(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (IOException)
        {
            return (DateTime.MinValue, -2);
        }
    }
}
