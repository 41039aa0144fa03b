/*
 * The files shipped beside the executable are checked in the test's own output folder, where
 * Shipped finds them. The icon tests read the container formats byte by byte and hand each
 * embedded image to PngSize, so a declared size is compared with the size in the image itself. The
 * version is tested as a split string and as the output of the real executable. The last test runs
 * the packaging script with bad versions and expects it to stop early.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Quorvex.Desktop;
using Quorvex.Tests.Hardening;

namespace Quorvex.Tests.Desktop;

/// <summary>What ships beside the executable: the icon in every format a desktop reads, the licences, the version line.</summary>
public sealed class PackagingTests
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static string Shipped(string relative) => Path.Combine(AppContext.BaseDirectory, relative);

    /// <summary>
    /// Reads the size straight from the header: 8 signature bytes, 4 of chunk length and 4 of chunk
    /// type put the width at byte 16 and the height at 20, both big-endian. Nothing is
    /// decompressed, so damage further into the image is not noticed here.
    /// </summary>
    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png.Length > 24 && png[..8].SequenceEqual(PngSignature), "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void Every_window_and_desktop_icon_size_ships_as_a_square_png_of_that_size()
    {
        // 512 is added by hand, as the desktop icon is wanted on top of the sizes used for the
        // window.
        foreach (var size in DesktopApp.WindowIconSizes.Append(512))
        {
            var file = Shipped($"assets/icons/quorvex-{size}.png");
            Assert.True(File.Exists(file), file + " is missing");
            Assert.Equal((size, size), PngSize(File.ReadAllBytes(file)));
        }
    }

    [Fact]
    public void The_windows_icon_lists_each_image_with_its_own_size_and_place()
    {
        var ico = File.ReadAllBytes(Shipped("assets/icons/quorvex.ico"));
        // An .ico file opens with three little-endian 16-bit numbers: a reserved 0, the type 1 for
        // icons, and the number of images.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        // The first image must start right after the 6-byte header and the 16-byte directory
        // entries; with three images that is 6 + 48 = 54. From then on, end is where the next
        // image has to begin.
        var end = 6 + (16 * count);
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The width is a single byte, which can't hold 256, so the format writes that size as
            // 0.
            var declared = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // Requiring each offset to equal the previous end rules out gaps and overlaps, and the
            // check after the loop rules out trailing bytes.
            Assert.Equal(end, offset);
            Assert.Equal((declared, declared), PngSize(ico.AsSpan(offset, length)));
            sizes.Add(declared);
            end = offset + length;
        }

        Assert.Equal(ico.Length, end);
        Assert.Contains(16, sizes);
        Assert.Contains(256, sizes);
    }

    [Fact]
    public void The_mac_icon_walks_to_its_end_and_each_entry_has_the_size_of_its_type()
    {
        // Maps an entry's type to its side in pixels. Some sizes appear twice because ic11 to ic14
        // are the double-density variants: ic11 is the 16-point icon drawn at 32 pixels.
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16,
            ["icp5"] = 32,
            ["icp6"] = 64,
            ["ic07"] = 128,
            ["ic08"] = 256,
            ["ic09"] = 512,
            ["ic11"] = 32,
            ["ic12"] = 64,
            ["ic13"] = 256,
            ["ic14"] = 512,
        };
        var icns = File.ReadAllBytes(Shipped("assets/icons/quorvex.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var seen = new HashSet<string>();
        // The walk starts after the file's own header, a 4-byte magic and the 4-byte total length.
        var at = 8;
        while (at < icns.Length)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            // An entry's length includes its 8 header bytes, so the image takes length - 8. A
            // length below 8 makes the slice throw, so the loop can't stall on a zero.
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(expected.TryGetValue(type, out var size), "unexpected entry " + type);
            Assert.Equal((size, size), PngSize(icns.AsSpan(at + 8, length - 8)));
            seen.Add(type);
            at += length;
        }

        Assert.Equal(icns.Length, at);
        // Unknown types have already failed inside the loop; this comparison catches the missing
        // ones. Both sides are sorted because the order of entries in the file doesn't matter.
        Assert.Equal(expected.Keys.Order(), seen.Order());
    }

    [Fact]
    public void The_licences_ship_beside_the_executable()
    {
        Assert.Contains("Copyright (c) 2026 the Quorvex team", File.ReadAllText(Shipped("LICENSE")), StringComparison.Ordinal);
        var notices = File.ReadAllText(Shipped("THIRD-PARTY-NOTICES.txt"));
        foreach (var named in new[] { "raylib", "Raylib-cs", "zlib", "System.Formats.Nrbf", "MIT", "DejaVu", "Bitstream Vera" })
            Assert.Contains(named, notices, StringComparison.Ordinal);
        Assert.True(File.Exists(Shipped("assets/fonts/DejaVuSans-LICENSE.txt")));
    }

    /// <summary>
    /// A plus with nothing after it gives a null commit, the same as no plus at all, and a
    /// prerelease tag stays with the version.
    /// </summary>
    [Theory]
    [InlineData("1.2.3+0123abcd", "1.2.3", "0123abcd")]
    [InlineData("1.2.3-rc.1+0123abcd", "1.2.3-rc.1", "0123abcd")]
    [InlineData("1.2.3", "1.2.3", null)]
    [InlineData("1.2.3+", "1.2.3", null)]
    public void The_version_and_the_commit_come_apart_at_the_plus(string informational, string version, string? commit)
    {
        Assert.Equal((version, commit), DesktopApp.SplitVersion(informational));
    }

    [Fact]
    public void Version_prints_the_version_and_the_commit_it_was_built_from()
    {
        var (code, stdout, _) = DesktopProcess.Run("--version");

        Assert.Equal(0, code);
        // The line computed in this process must match what the separate executable prints. The
        // pattern below then demands a full 40-digit commit hash.
        Assert.Equal(DesktopApp.VersionLine, stdout.Trim());
        // Built inside the repository, the SDK records the commit.
        Assert.Matches(@"^Quorvex \d+\.\d+\.\d+\S* \(commit [0-9a-f]{40}\)$", stdout.Trim());
    }

    [Theory]
    [InlineData("1.0")]
    [InlineData("1.0.0;touch x")]
    [InlineData("1.0.0 linux-x64")]
    [InlineData("../1.0.0")]
    [InlineData("$(id)")]
    [InlineData("")]
    public async Task The_package_script_refuses_a_version_that_is_not_one_before_it_builds_anything(string version)
    {
        // On other systems the test returns here and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux())
            return;
        var repo = Path.GetDirectoryName(Scenario.GameHarness.RepoAssets)!;
        var start = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = repo };
        // ArgumentList hands over each string as one argument with no shell parsing in between, so
        // "$(id)", the semicolon and the empty string reach the script exactly as written.
        start.ArgumentList.Add(Path.Combine(repo, "tools", "package.sh"));
        start.ArgumentList.Add(version);
        using var p = Process.Start(start)!;
        // Reading of standard output starts before standard error is awaited. Draining them one
        // after the other could hang, with the script blocked on a full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();

        Assert.Equal(2, p.ExitCode);
        Assert.Contains("is not a version", stderr, StringComparison.Ordinal);
        // The absence of "==" in the output stands for no build step having been announced.
        Assert.DoesNotContain("==", await stdout, StringComparison.Ordinal);
    }
}
