/*
 * Exercises path resolving and text reading of AssetFolder against a small folder tree made anew
 * for each test case. Paths that climb out must be refused by both Resolve and ReadText, while
 * paths that only wander inside must work. The text cases write raw bytes to data/t.txt and read
 * them back, either as the decoded text or as an AssetFileException that pins down the bad byte.
 */
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Storage;

public sealed class AssetFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own folder, and Dispose removes
    /// it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-assets-" + Guid.NewGuid().ToString("N"));

    public AssetFolderTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "assets", "data"));
        // The neighbour's name begins with the asset folder's name. A plain prefix comparison of
        // the paths, without a separator after the root, would let it through.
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
        // ReadText must give the same ArgumentException although the neighbour's file exists and
        // could be read.
        Assert.Throws<ArgumentException>(() => assets.ReadText(relative));
    }

    [Theory]
    [InlineData("")]
    [InlineData("data/drill.json")]
    [InlineData("data/../data/drill.json")]
    public void Paths_inside_the_folder_resolve_there(string relative)
    {
        var root = Path.Combine(dir, "assets");
        // The root is given with a trailing separator here and without one in the other tests;
        // both forms must work. The empty path stands for the root itself.
        var assets = new AssetFolder(root + Path.DirectorySeparatorChar);

        Assert.StartsWith(assets.Root, assets.Resolve(relative), StringComparison.Ordinal);
        Assert.Equal("{}", assets.ReadText("data/drill.json"));
        Assert.Throws<FileNotFoundException>(() => assets.ReadText("data/missing.json"));
    }

    /// <summary>
    /// Byte order marks select the decoding and must not show up in the text. Tabs and CRLF come
    /// back unchanged, without line ends being normalised.
    /// </summary>
    public static TheoryData<string, byte[], string> Texts() => new()
    {
        { "UTF-8", "key;en;pl\nsui.A;Dig;Kop ł\n"u8.ToArray(), "key;en;pl\nsui.A;Dig;Kop ł\n" },
        { "UTF-8 with its mark, tabs and CRLF", [0xEF, 0xBB, 0xBF, .. "a\tb\r\nł"u8], "a\tb\r\nł" },
        { "UTF-16 with its mark", [0xFF, 0xFE, .. System.Text.Encoding.Unicode.GetBytes("key;en;pl\nł")], "key;en;pl\nł" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_file_reads_as_its_text(string kind, byte[] bytes, string text)
    {
        File.WriteAllBytes(Path.Combine(dir, "assets", "data", "t.txt"), bytes);

        Assert.True(text == new AssetFolder(Path.Combine(dir, "assets")).ReadText("data/t.txt"), kind);
    }

    public static TheoryData<string, byte[], string> NotTexts() => new()
    {
        { "Latin-2 on the second line", [.. "key;en;pl\nsui.A;Dig;Kop "u8, 0xB3, (byte)'\n'], "line 2 has bytes that are not UTF-8 (0xB3 at byte 24)" },
        { "a NUL byte", [.. "key;en;pl\n\n\nx"u8, 0, (byte)'y'], "line 4 holds the control character U+0000" },
        { "an image", File.ReadAllBytes(Path.Combine(Repo, "assets", "sprites", "ui", "ArrowLeft.png")), "line 1 has bytes that are not UTF-8 (0x89 at byte 0)" },
        { "UTF-8 cut inside a letter", [.. "Kop "u8, 0xC5], "not UTF-8 (0xC5 at byte 4)" },
    };

    [Theory]
    [MemberData(nameof(NotTexts))]
    public void A_file_that_is_not_text_is_refused_naming_it_and_the_line(string kind, byte[] bytes, string problem)
    {
        File.WriteAllBytes(Path.Combine(dir, "assets", "data", "t.txt"), bytes);

        var e = Assert.Throws<AssetFileException>(() => new AssetFolder(Path.Combine(dir, "assets")).ReadText("data/t.txt"));

        // The error carries the relative name given to ReadText, not the full path on disk.
        Assert.Equal("data/t.txt", e.File);
        Assert.True(e.Message.StartsWith("data/t.txt: not a text file: ", StringComparison.Ordinal) && e.Message.Contains(problem, StringComparison.Ordinal), $"{kind}: {e.Message}");
    }

    /// <summary>
    /// Climbs from the test output folder to the one with Quorvex.slnx, needed for the shipped
    /// image among the bad texts.
    /// </summary>
    private static string Repo
    {
        get
        {
            for (var d = AppContext.BaseDirectory; d is not null; d = Path.GetDirectoryName(d))
            {
                if (File.Exists(Path.Combine(d, "Quorvex.slnx")))
                    return d;
            }

            throw new DirectoryNotFoundException("The repository root (Quorvex.slnx) was not found.");
        }
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
