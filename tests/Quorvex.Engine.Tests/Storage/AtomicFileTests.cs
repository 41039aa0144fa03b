/*
 * Checks that AtomicFile replaces a file as a whole or leaves it alone, working in a temporary
 * folder that Dispose deletes.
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

        // The hook throws just before the rename, when the old file must still be in place under
        // its own name.
        var failing = new AtomicFile(beforeRename: _ => throw new IOException("disk full (simulated)"));
        Assert.Throws<IOException>(() => failing.ReplaceText(target, "new profile, only half written"));

        Assert.Equal("old profile", File.ReadAllText(target));
        // Listing the whole folder also catches a leftover temporary file, whatever its name.
        Assert.Equal(["QX2Player.qxsave"], Directory.GetFiles(dir).Select(Path.GetFileName));

        AtomicFile.WriteAllText(target, "new profile");
        Assert.Equal("new profile", File.ReadAllText(target));
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
