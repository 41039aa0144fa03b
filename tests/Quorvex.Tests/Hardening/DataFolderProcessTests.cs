/*
 * Prepares a temporary data folder, runs the desktop executable on it, and judges the result by
 * exit code, JSON report, log and the files left on disk. Game runs a child to its end, while
 * Background starts one that keeps running and holds a lock; WaitUntilLocked must come between the
 * two, or the run under test could get to the file first. Background processes are listed in a
 * shared field so that Dispose can end them before it deletes the folder they use.
 */
using System.Diagnostics;
using System.Text.Json;
using Quorvex.Engine.Storage;
using Quorvex.Items;
using Quorvex.Persistent;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Hardening;

/// <summary>
/// The data folder from outside, with the real executable: a second copy of the game, a save that another
/// program locks, a FIFO where a file should be, reports through links, and temporary files left behind.
/// </summary>
public sealed class DataFolderProcessTests : IDisposable
{
    /// <summary>
    /// The data folder is a subfolder of this one, so reports and link targets can lie beside it
    /// without showing up in listings of the game's own files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "qx-proc-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> started = [];

    public DataFolderProcessTests()
    {
        // Tests put saves, pipes and links here before the game first starts, so the folder must
        // exist already.
        Directory.CreateDirectory(Data);
    }

    private string Data => Path.Combine(root, "data");

    private string SavePath => Path.Combine(Data, Player.LocalFilePath);

    public void Dispose()
    {
        foreach (var p in started)
        {
            // The processes must be gone before the folder is deleted, since a live one could
            // still hold or write files in it. This also covers a test that failed before ending
            // its own process.
            if (!p.HasExited)
                p.Kill(entireProcessTree: true);
            p.WaitForExit();
            p.Dispose();
        }

        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The record of 606 and the 400 amber are the values later checks look for to prove that this
    /// very save was loaded.
    /// </summary>
    private static byte[] GoodSave() => PlayerDataWriter.Write(Quorvex.Tests.Persistent.StarterProfile.Data(record: 606f, amber: 400));

    /// <summary>
    /// Returns only after the child has exited, so its report, log and save can be read straight
    /// away.
    /// </summary>
    private (int Code, string Stdout, string Stderr) Game(params string[] args) =>
        DesktopProcess.Run([.. args, "--data-dir", Data, "--assets", GameHarness.RepoAssets]);

    private Process Background(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        // Listed at once, so that Dispose finds the process even if the next step of the test
        // fails.
        started.Add(p);
        // Nobody looks at this output, but it must be drained: a child that fills a redirected
        // pipe stops at its next write.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }

    // Polls until another process holds an exclusive lock on the file; the limit only guards against a hang.
    private static void WaitUntilLocked(string path, Process holder)
    {
        // 6000 rounds of 20 ms give about two minutes.
        for (var i = 0; i < 6000; i++)
        {
            // Checked each round, so a holder that crashed fails the test at once instead of after
            // the full wait.
            Assert.False(holder.HasExited, "the process that should hold the lock ended");
            try
            {
                // The probe shares reading and writing, so a refusal means that someone holds the
                // file exclusively. FileNotFoundException derives from IOException and has to be
                // caught first, or a file not yet made would count as locked.
                using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                {
                }
            }
            catch (FileNotFoundException)
            {
                // Not made yet.
            }
            catch (IOException)
            {
                return;
            }
            catch (UnauthorizedAccessException)
            {
                return;
            }

            Thread.Sleep(20);
        }

        Assert.Fail($"{path} was never locked");
    }

    /// <summary>
    /// The lock and log files are listed by name with empty content: the first is held exclusively
    /// while a game runs, and the second may grow between two snapshots.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), f => Path.GetFileName(f) is "quorvex.lock" or "quorvex.log" ? [] : File.ReadAllBytes(f));

    /// <summary>
    /// The document is not disposed, because the returned element still reads from it.
    /// </summary>
    private static JsonElement Report(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Fact]
    public void A_second_copy_on_the_same_folder_exits_2_and_changes_nothing()
    {
        File.WriteAllBytes(SavePath, GoodSave());
        // The huge frame count keeps this copy running until the test kills it.
        var first = Background("dotnet", DesktopProcess.Dll, "--headless", "--frames", "100000000", "--data-dir", Data, "--assets", GameHarness.RepoAssets);
        // Without this wait the second copy could take the lock and become the one that runs.
        WaitUntilLocked(Path.Combine(Data, "quorvex.lock"), first);
        var logPath = Path.Combine(Data, "quorvex.log");
        for (var i = 0; i < 6000 && !(File.Exists(logPath) && File.ReadAllText(logPath).Contains("; data folder ", StringComparison.Ordinal)); i++)
            Thread.Sleep(20); // the first copy has opened its log and written its start line
        // Taken only once the log exists; an earlier snapshot would lack its name, and the
        // comparison of names below would fail.
        var before = Snapshot(Data);

        var report = Path.Combine(root, "second.json");
        var (code, _, stderr) = Game("--headless", "--autoplay", "--frames", "600", "--report", report);
        Assert.Equal(2, code);
        Assert.Contains("Quorvex is already running with the data folder " + Data, stderr, StringComparison.Ordinal);
        // No report means that the second copy stopped before it played anything.
        Assert.False(File.Exists(report));
        var after = Snapshot(Data);
        // Comparing the sorted names catches files added or removed; the loop then compares the
        // contents.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before)
        {
            // The first copy may still be writing its own log; the second never opens it.
            if (name != "quorvex.log")
                Assert.True(bytes.AsSpan().SequenceEqual(after[name]), name + " changed");
        }

        var log = File.ReadAllText(Path.Combine(Data, "quorvex.log"));
        // Each start writes one such line, so a second one would show that the refused copy had
        // opened the log.
        Assert.Single(log.Split('\n'), l => l.Contains("; data folder ", StringComparison.Ordinal));

        // The designer tools touch no profile and may run beside the game.
        Assert.Equal(0, Game("--validate").Code);

        // The lock dies with its process, however it ends.
        first.Kill(entireProcessTree: true);
        // The lock is given up when the process ends, so the next start has to wait for that and
        // not just for the kill request.
        first.WaitForExit();
        Assert.Equal(0, Game("--headless", "--frames", "30").Code);
    }

    [Fact]
    public void A_save_locked_by_another_program_is_left_untouched_and_loads_once_released()
    {
        var bytes = GoodSave();
        File.WriteAllBytes(SavePath, bytes);
        // One process holds the lock itself (exec), so ending it frees the file at once.
        var holder = Background("sh", "-c", "exec 9<\"$0\"; flock -x 9; exec sleep 600", SavePath);
        // The path passed after the script becomes $0. Descriptor 9 stays open across the exec, so
        // the sleep carries the lock. The wait matters because the shell needs a moment to reach
        // flock.
        WaitUntilLocked(SavePath, holder);

        var locked = Path.Combine(root, "locked.json");
        var (code, _, stderr) = Game("--headless", "--autoplay", "--seed", "3", "--frames", "4000", "--report", locked);
        Assert.True(code == 0, stderr);
        // A save that cannot be opened must not be taken for a corrupt one and set aside.
        Assert.Empty(Directory.GetFiles(Data, "*.damaged-*"));
        var report = Report(locked);
        Assert.Equal(0, report.GetProperty("damagedSaves").GetInt32());
        // This is the game's own hold on its data folder, which an ordinary run reports as true
        // too; profileWritable is what tells of the save.
        Assert.True(report.GetProperty("storage").GetProperty("locked").GetBoolean());
        Assert.False(report.GetProperty("storage").GetProperty("profileWritable").GetBoolean());
        // At least one run was played, so the game had progress to save and still left the file
        // alone.
        Assert.NotEqual(0, report.GetProperty("runs").GetArrayLength());
        Assert.Contains("is left untouched", File.ReadAllText(Path.Combine(Data, "quorvex.log")), StringComparison.Ordinal);

        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();
        // Read only after the holder has ended, since the lock would refuse this read as well.
        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
        var free = Path.Combine(root, "free.json");
        Assert.Equal(0, Game("--headless", "--frames", "60", "--report", free).Code);
        report = Report(free);
        // The values from GoodSave: without autoplay nothing is played that could change them.
        Assert.Equal(606, report.GetProperty("profile").GetProperty("record").GetDouble());
        Assert.Equal(400, report.GetProperty("profile").GetProperty("crystals").GetProperty("amber").GetInt32());
        Assert.True(report.GetProperty("storage").GetProperty("profileWritable").GetBoolean());
    }

    [SkippableFact]
    public void Fifos_at_the_save_and_settings_paths_neither_block_the_start_nor_are_replaced()
    {
        Skip.If(OperatingSystem.IsWindows(), "Fifos and symbolic links behave this way only on Unix-like systems.");
        foreach (var name in new[] { Player.LocalFilePath, KeyValueStore.DefaultFileName })
        {
            // Opening a pipe for reading blocks until a writer appears, and none ever does here,
            // so a plain open at start would hang the game.
            using var mk = Process.Start("mkfifo", [Path.Combine(Data, name)])!;
            mk.WaitForExit();
        }

        var path = Path.Combine(root, "fifo.json");
        // The language option gives the settings store something to write, so both paths face a
        // write as well as a read.
        var (code, _, stderr) = Game("--headless", "--autoplay", "--frames", "1500", "--report", path, "--lang", "pl");
        Assert.True(code == 0, stderr);
        Assert.False(Report(path).GetProperty("storage").GetProperty("profileWritable").GetBoolean());
        // Still a special file, so no save was renamed over the pipe.
        Assert.Equal(FileKind.Special, FileKinds.Of(SavePath));
        Assert.Equal(FileKind.Special, FileKinds.Of(Path.Combine(Data, KeyValueStore.DefaultFileName)));
    }

    [Theory]
    [InlineData("--validate")]
    [InlineData("--create-asset", "Quorvex/CrystalAsset")]
    public void A_designer_tool_without_a_data_folder_touches_no_player_folder(params string[] tool)
    {
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        var assets = Path.Combine(root, "assets");
        // The tools work on a copy, so whatever they write among the assets stays out of the
        // repository.
        GameHarness.CopyRepoAssets(assets);

        // Called directly because Game would add a data folder. HOME and XDG_DATA_HOME point into
        // the empty folder and the override variable is removed, so a default player folder would
        // turn up there.
        var (code, stdout, stderr) = DesktopProcess.Run(
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data"), ["QUORVEX_DATA_DIR"] = null },
            [.. tool, "--assets", assets]);

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        // Directories count too, so even an empty folder made in passing fails the test.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
    }

    [SkippableFact]
    public void Reports_go_through_links_and_left_over_temporary_files_are_removed()
    {
        Skip.If(OperatingSystem.IsWindows(), "Fifos and symbolic links behave this way only on Unix-like systems.");
        // Temporary names have the form dot, file name, number, ".tmp"; these two belong to files
        // the game itself writes.
        string[] leftovers = ["." + Player.LocalFilePath + ".77777.tmp", "." + KeyValueStore.DefaultFileName + ".88888.tmp"];
        foreach (var name in leftovers)
            File.WriteAllText(Path.Combine(Data, name), "half");
        // The same form, but for a file that is not the game's, so the clean-up must leave it
        // alone.
        var foreign = Path.Combine(Data, ".notes.txt.5.tmp");
        File.WriteAllText(foreign, "mine");

        Directory.CreateDirectory(Path.Combine(root, "reports"));
        var target = Path.Combine(root, "reports", "real.json");
        var link = Path.Combine(root, "report-link.json");
        // The target does not exist yet, so the game has to create it through a dangling link.
        File.CreateSymbolicLink(link, target);

        var (code, _, stderr) = Game("--headless", "--frames", "5", "--report", link);
        Assert.True(code == 0, stderr);
        // LinkTarget is null for a regular file, so this fails if the report replaced the link.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(5, Report(target).GetProperty("frames").GetInt32());
        Assert.True(Report(target).GetProperty("storage").GetProperty("locked").GetBoolean());
        foreach (var name in leftovers)
            Assert.False(File.Exists(Path.Combine(Data, name)), name + " was left");
        Assert.Equal("mine", File.ReadAllText(foreign));
    }

    [SkippableFact]
    public void A_save_and_settings_that_are_links_stay_links_and_their_targets_take_the_saves()
    {
        Skip.If(OperatingSystem.IsWindows(), "Fifos and symbolic links behave this way only on Unix-like systems.");
        var synced = Path.Combine(root, "synced");
        Directory.CreateDirectory(synced);
        var profile = Path.Combine(synced, "profile.qxsave");
        var settings = Path.Combine(synced, "settings.txt");
        var bytes = GoodSave();
        File.WriteAllBytes(profile, bytes);
        File.WriteAllText(settings, "# Quorvex settings\nQXLK=0\n");
        // One link is relative, resolved from the data folder, and the other is absolute, so both
        // kinds are followed.
        File.CreateSymbolicLink(SavePath, "../synced/profile.qxsave");
        File.CreateSymbolicLink(Path.Combine(Data, KeyValueStore.DefaultFileName), settings);

        // What an interrupted write through the link left in the target's folder goes at the start.
        var leftover = Path.Combine(synced, AtomicFile.TemporaryName("profile.qxsave", 77777));
        File.WriteAllText(leftover, "half");

        var report = Path.Combine(root, "linked.json");
        var (code, _, stderr) = Game("--headless", "--autoplay", "--seed", "3", "--frames", "4000", "--report", report, "--lang", "pl");
        Assert.True(code == 0, stderr);
        Assert.NotEqual(0, Report(report).GetProperty("runs").GetArrayLength());

        // LinkTarget gives the text as stored, so a link remade with a resolved path would fail
        // here too.
        Assert.Equal("../synced/profile.qxsave", new FileInfo(SavePath).LinkTarget);
        Assert.Equal(settings, new FileInfo(Path.Combine(Data, KeyValueStore.DefaultFileName)).LinkTarget);
        Assert.False(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(profile)), "the run was not saved into the link's target");
        // The bytes changed, yet the record may only have grown from the 606 it started with.
        Assert.True(PlayerDataReader.Read(File.ReadAllBytes(profile))!.record >= 606f);
        Assert.Contains("QXLK=1", File.ReadAllText(settings), StringComparison.Ordinal);
        // The exact listing shows both that the old leftover is gone and that this run left no
        // temporary file of its own.
        Assert.Equal(["profile.qxsave", "settings.txt"], Directory.GetFiles(synced).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetFiles(Data, "*.damaged-*"));
    }

    [Fact]
    public void A_mended_value_is_logged_once_though_the_process_loads_the_profile_again_and_again()
    {
        // 3.4e38 lies just under the largest float, so it is a finite number that can be stored
        // but no run could reach.
        File.WriteAllBytes(SavePath, PlayerDataWriter.Write(Quorvex.Tests.Persistent.StarterProfile.Data(record: 3.4e38f, amber: 400)));

        var report = Path.Combine(root, "mended.json");
        var (code, _, stderr) = Game("--headless", "--autoplay", "--seed", "3", "--frames", "4000", "--report", report);
        Assert.True(code == 0, stderr);
        Assert.NotEqual(0, Report(report).GetProperty("runs").GetArrayLength());

        var log = File.ReadAllLines(Path.Combine(Data, "quorvex.log"));
        // Single fails on no match as well as on two, so the warning must appear, and only once.
        Assert.Single(log, l => l.Contains("Saved record 3.4E+38 is deeper than any run can reach", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Data, "*.damaged-*"));
        // Read back from disk, so the value within range must have been saved and not only used in
        // memory.
        Assert.InRange(PlayerDataReader.Read(File.ReadAllBytes(SavePath))!.record, 0f, ProfileRecord.MaxRecord);
    }
}
