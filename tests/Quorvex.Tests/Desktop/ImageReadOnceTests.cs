using System.Runtime.InteropServices;
using System.Text;
using Quorvex.Engine.Raylib;
using Quorvex.Tests.Hardening;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// The start reads each image file once: the bytes it checks are the bytes decoded (nothing reopens a file to
/// read its size or to decode it), seen from outside through the kernel's record of the files opened.
/// Linux only; the window case needs a display.
/// </summary>
public sealed class ImageReadOnceTests : IDisposable
{
    private readonly TempFolder temp = new();

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_image_file_is_opened_once_by_the_start(bool window)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The kernel's file notifications are Linux's.");
        Skip.If(
            window && (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !RaylibPlatform.IsDisplayAvailable()),
            "No display here: the window case runs under a display (CI uses xvfb-run -a).");

        var assets = temp.File("assets");
        GameHarness.CopyRepoAssets(assets);
        var images = Directory.EnumerateFiles(assets, "*.png", SearchOption.AllDirectories).ToList();
        using var opens = new OpenWatch(images.Select(Path.GetDirectoryName).Distinct()!);

        string[] args = ["--frames", "5", "--data-dir", temp.File("data"), "--assets", assets];
        var (code, stdout, stderr) = DesktopProcess.Run(window ? args : ["--headless", .. args]);
        Skip.If(window && code != 0 && stderr.Contains("Failed to open display", StringComparison.Ordinal), "The display refused the window:\n" + stderr);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

        var counts = opens.Read();
        var registered = images.Where(counts.ContainsKey).ToList();

        // Every image registers at the start (the window's icons are read once too).
        Assert.True(registered.Count > images.Count / 2, $"only {registered.Count} of {images.Count} images were opened");
        var twice = counts.Where(kv => kv.Value != 1).Select(kv => $"{Path.GetRelativePath(assets, kv.Key)} ×{kv.Value}").ToList();
        Assert.True(twice.Count == 0, "opened more than once: " + string.Join(", ", twice));
    }

    public void Dispose() => temp.Dispose();

    /// <summary>inotify's open events in a set of folders, counted by file.</summary>
    private sealed class OpenWatch : IDisposable
    {
        private const uint InOpen = 0x20;

        // Closes are watched too: the kernel merges an event identical to the one before it, and two opens of a
        // file in a row are told apart only by the close between them.
        private const uint InClose = 0x08 | 0x10;
        private const int InNonBlock = 0x800;
        private readonly int fd;
        private readonly Dictionary<int, string> folders = new();

        public OpenWatch(IEnumerable<string> watched)
        {
            fd = inotify_init1(InNonBlock);
            Assert.True(fd >= 0, "inotify_init1 failed: " + Marshal.GetLastPInvokeError());
            foreach (var folder in watched)
            {
                var wd = inotify_add_watch(fd, Encoding.UTF8.GetBytes(folder + "\0"), InOpen | InClose);
                Assert.True(wd >= 0, $"inotify_add_watch {folder} failed: {Marshal.GetLastPInvokeError()}");
                folders[wd] = folder;
            }
        }

        public Dictionary<string, int> Read()
        {
            var counts = new Dictionary<string, int>(StringComparer.Ordinal);
            var buffer = new byte[64 * 1024];
            while (true)
            {
                var n = (int)read(fd, buffer, buffer.Length);
                if (n <= 0)
                    break;
                for (var at = 0; at < n;)
                {
                    var wd = BitConverter.ToInt32(buffer, at);
                    var mask = BitConverter.ToUInt32(buffer, at + 4);
                    var length = BitConverter.ToInt32(buffer, at + 12);
                    var name = Encoding.UTF8.GetString(buffer, at + 16, length).TrimEnd('\0');
                    at += 16 + length;
                    Assert.True((mask & 0x4000) == 0, "the kernel's event queue overflowed");
                    if ((mask & InOpen) != 0 && name.EndsWith(".png", StringComparison.Ordinal) && folders.TryGetValue(wd, out var folder))
                    {
                        var file = Path.Combine(folder, name);
                        counts[file] = counts.GetValueOrDefault(file) + 1;
                    }
                }
            }

            return counts;
        }

        public void Dispose() => _ = close(fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int inotify_init1(int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int inotify_add_watch(int fd, byte[] path, uint mask);

        [DllImport("libc", SetLastError = true)]
        private static extern nint read(int fd, byte[] buffer, nint count);

        [DllImport("libc")]
        private static extern int close(int fd);
    }
}
