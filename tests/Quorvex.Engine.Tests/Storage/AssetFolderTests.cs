/*
 * Checks that an AssetFolder resolves and reads only paths under its root, by giving it escaping
 * and inner relative paths over real files. The constructor builds a fresh temporary tree, with
 * one asset inside the root and one file in a folder beside it, and Dispose deletes the tree.
 */
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Storage;

public sealed class AssetFolderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-assets-" + Guid.NewGuid().ToString("N"));

    public AssetFolderTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "assets", "data"));
        // This name begins with "assets", so a prefix comparison that ignores the separator would
        // take it for a path inside the root.
        Directory.CreateDirectory(Path.Combine(dir, "assets-extra"));
        File.WriteAllText(Path.Combine(dir, "assets", "data", "drill.json"), "{}");
        File.WriteAllText(Path.Combine(dir, "assets-extra", "secret.txt"), "not an asset");
    }

    [Theory]
    [InlineData("../assets-extra/secret.txt")] // a neighbour whose name starts like the folder's
    [InlineData("../assets-extra")]
    [InlineData("data/../../assets-extra/secret.txt")]
    [InlineData("/etc/hostname")]
    public void A_path_that_leaves_the_assets_folder_is_refused(string relative)
    {
        var assets = new AssetFolder(Path.Combine(dir, "assets"));

        Assert.Throws<ArgumentException>(() => assets.Resolve(relative));
        Assert.Throws<ArgumentException>(() => assets.ReadText(relative));
    }

    [Theory]
    [InlineData("")]
    [InlineData("data/drill.json")]
    [InlineData("data/../data/drill.json")]
    public void Paths_inside_the_folder_resolve_there(string relative)
    {
        var root = Path.Combine(dir, "assets");
        // The trailing separator must not matter: the refusal test passes the same root without
        // one.
        var assets = new AssetFolder(root + Path.DirectorySeparatorChar);

        Assert.StartsWith(assets.Root, assets.Resolve(relative), StringComparison.Ordinal);
        Assert.Equal("{}", assets.ReadText("data/drill.json"));
        Assert.Throws<FileNotFoundException>(() => assets.ReadText("data/missing.json"));
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
