/*
 * Checks that AtomicFile replaces a file by writing a temporary one and renaming it, so a failure
 * leaves the old content whole. The beforeRename hook is the way in: it gets the temporary file's
 * path after writing and before the rename, and a test can throw from it or note the path. The
 * link tests follow symbolic links to the real target and make sure the links themselves survive.
 */
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(dir);

    [Fact]
    public void A_write_that_fails_before_the_rename_keeps_the_old_file_and_leaves_no_temporary()
    {
        var target = Path.Combine(dir, "QX2Player.qxsave");
        AtomicFile.WriteAllText(target, "old profile");

        // Throwing in the hook stands in for a failure at the last moment at which the old file is
        // still in place.
        var failing = new AtomicFile(beforeRename: _ => throw new IOException("disk full (simulated)"));
        Assert.Throws<IOException>(() => failing.ReplaceText(target, "new profile, only half written"));

        Assert.Equal("old profile", File.ReadAllText(target));
        // The folder listing shows that the temporary file was removed when the exception passed
        // through.
        Assert.Equal(["QX2Player.qxsave"], Directory.GetFiles(dir).Select(Path.GetFileName));

        // A failed attempt must not get in the way of the next write to the same target.
        AtomicFile.WriteAllText(target, "new profile");
        Assert.Equal("new profile", File.ReadAllText(target));
    }

    [SkippableFact]
    public void A_link_and_a_chain_of_links_stay_links_and_their_target_is_replaced_in_its_own_folder()
    {
        Skip.If(OperatingSystem.IsWindows(), "Symbolic links behave this way only on Unix-like systems.");
        var synced = Path.Combine(dir, "synced");
        Directory.CreateDirectory(synced);
        var target = Path.Combine(synced, "profile.bin");
        File.WriteAllText(target, "old profile");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var middle = Path.Combine(dir, "middle.bin");
        // This target is relative, so it resolves from the folder of the link, while the second
        // link is absolute. The chain covers both kinds.
        File.CreateSymbolicLink(middle, "synced/profile.bin");
        var link = Path.Combine(data, "QX2Player.qxsave");
        File.CreateSymbolicLink(link, middle);

        // The temporary file is made beside the target: a rename never crosses folders or drives.
        string? temporary = null;
        new AtomicFile(beforeRename: t => temporary = t).ReplaceText(link, "new profile");

        // The temporary name is built from the final target's name and the process id, not from
        // the link's name.
        Assert.Equal(Path.Combine(synced, AtomicFile.TemporaryName("profile.bin", Environment.ProcessId)), temporary);
        Assert.Equal("new profile", File.ReadAllText(target));
        // Renaming over the link would have turned it into a plain file; its stored target shows
        // that it is still a link, as does the one below.
        Assert.Equal(middle, new FileInfo(link).LinkTarget);
        Assert.Equal("synced/profile.bin", new FileInfo(middle).LinkTarget);
        Assert.Equal(["QX2Player.qxsave"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.Equal(["profile.bin"], Directory.GetFileSystemEntries(synced).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void A_link_into_a_folder_that_is_gone_fails_the_write_and_makes_no_folder()
    {
        Skip.If(OperatingSystem.IsWindows(), "Symbolic links behave this way only on Unix-like systems.");
        // Neither of the two folders exists, as when a drive is not mounted.
        var unmounted = Path.Combine(dir, "drive", "saves");
        var link = Path.Combine(dir, "QX2Player.qxsave");
        File.CreateSymbolicLink(link, Path.Combine(unmounted, "profile.bin"));

        // ThrowsAny also accepts derived types, such as DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(link, "new profile"));

        // Creating the missing folder would put the save in a place that a later mount hides.
        Assert.False(Directory.Exists(Path.Combine(dir, "drive")));
        Assert.NotNull(new FileInfo(link).LinkTarget);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
