using System.Diagnostics;
using System.Globalization;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvex.Bench;

/// <summary>
/// CPU time to turn every shipped PNG into RGBA pixels, on one thread, the two ways the window has done it:
/// inflating once to check the data and again in raylib (stb_image) from the file, against our decoder
/// checking as it inflates the bytes already read. Rounds alternate; figures are min / median / max.
/// </summary>
public static unsafe class DecodeBench
{
    public static int Run(TextWriter output, int rounds)
    {
        var root = AssetFolder.Locate().Root;
        var files = Directory.EnumerateFiles(root, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        SetTraceLogLevel(TraceLogLevel.Warning);
        output.WriteLine($"{files.Count} PNG files under {root}; {rounds} rounds; load average {File.ReadAllText("/proc/loadavg").Trim()}");
        var twice = new List<double>();
        var once = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                twice.Add(Time(files, CheckThenRaylib));
                once.Add(Time(files, Ours));
            }
            else
            {
                once.Add(Time(files, Ours));
                twice.Add(Time(files, CheckThenRaylib));
            }
        }

        var ratios = once.Zip(twice, (a, b) => a / b).ToList();
        output.WriteLine($"check, then raylib decodes the file   {Stats(twice)} ms CPU");
        output.WriteLine($"our decoder, checking as it inflates  {Stats(once)} ms CPU");
        output.WriteLine($"ratio once / twice                    {Stats(ratios)}");
        output.WriteLine($"load average at the end {File.ReadAllText("/proc/loadavg").Trim()}");
        return 0;
    }

    private static string Stats(List<double> v)
    {
        var s = v.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture, $"{s[0],8:F2} / {s[s.Count / 2],8:F2} / {s[^1],8:F2}");
    }

    /// <summary>Process CPU (all threads; the work is on this one) for the whole set, reading each file as start-up does.</summary>
    private static double Time(List<string> files, Action<string, byte[]> decode)
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpu0 = self.TotalProcessorTime;
        foreach (var f in files)
            decode(f, File.ReadAllBytes(f));
        self.Refresh();
        return (self.TotalProcessorTime - cpu0).TotalMilliseconds;
    }

    private static void CheckThenRaylib(string file, byte[] data)
    {
        PngFile.Inspect(data, file).CheckImageData();
        var image = LoadImage(file);
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        UnloadImage(image);
    }

    private static void Ours(string file, byte[] data)
    {
        var layout = PngFile.Inspect(data, file);
        var rgba = (byte*)MemAlloc((uint)layout.RgbaBytes);
        layout.Decode(new Span<byte>(rgba, (int)layout.RgbaBytes));
        MemFree(rgba);
    }
}
