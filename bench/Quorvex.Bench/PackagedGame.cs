using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Quorvex.Bench;

/// <summary>
/// The packaged executable measured from outside, started as a player starts it (its own runtime, ReadyToRun
/// code, its assets beside it), each measurement in a fresh peer process so that the children's CPU account is
/// that one game's.
/// </summary>
public static class PackagedGame
{
    /// <summary>Starts the game for one frame: its report's first drawn frame, and the CPU it used to its exit.</summary>
    public static Dictionary<string, double> Start(string executable)
    {
        var folder = Folder();
        var report = Path.Combine(folder, "r.json");
        using (var p = Launch(executable, folder, "--frames", "1", "--report", report))
        {
            p.WaitForExit();
            if (p.ExitCode != 0)
                throw new InvalidOperationException($"{executable} exited with {p.ExitCode}");
        }

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var startup = json.RootElement.GetProperty("startup");
        var result = new Dictionary<string, double>
        {
            ["firstFrameMs"] = startup.GetProperty("firstFrameMs").GetDouble(),
            ["cpuMs"] = ChildrenCpuMs(),
        };
        Directory.Delete(folder, true);
        return result;
    }

    /// <summary>The menu at 60 frames a second: CPU cores over <paramref name="seconds"/> from 4 s after the start, and resident memory.</summary>
    public static Dictionary<string, double> Idle(string executable, double seconds)
    {
        var folder = Folder();
        using var p = Launch(executable, folder, "--frames", "100000");
        try
        {
            // The start under load takes a few seconds; the menu is up and its curtain open by then.
            Thread.Sleep(4000);
            var (cpu0, _) = Sample(p.Id);
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var (cpu1, rss) = Sample(p.Id);
            return new Dictionary<string, double>
            {
                ["cores"] = (cpu1 - cpu0) / wall.Elapsed.TotalSeconds,
                ["rssMb"] = rss / 1048576.0,
            };
        }
        finally
        {
            // Our own child, by its handle.
            p.Kill();
            p.WaitForExit();
            Directory.Delete(folder, true);
        }
    }

    private static string Folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qx-package-peer-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static Process Launch(string executable, string folder, params string[] args)
    {
        var info = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Path.Combine(folder, "data"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("Cannot start " + executable);
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>CPU seconds (user and system) and resident bytes of a running process, from /proc.</summary>
    private static (double CpuSeconds, double RssBytes) Sample(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
        var pages = double.Parse(File.ReadAllText($"/proc/{pid}/statm").Split(' ')[1], CultureInfo.InvariantCulture);
        return (ticks / ClockTicks, pages * Environment.SystemPageSize);
    }

    // sysconf(_SC_CLK_TCK) is 100 on Linux.
    private const double ClockTicks = 100.0;

    /// <summary>CPU of this process's waited-for children, in ms: here, the one game started.</summary>
    private static double ChildrenCpuMs()
    {
        if (getrusage(RusageChildren, out var u) != 0)
            return double.NaN;
        return ((u.UserSeconds + u.SystemSeconds) * 1000.0) + ((u.UserMicros + u.SystemMicros) / 1000.0);
    }

    private const int RusageChildren = -1;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds;
        public long UserMicros;
        public long SystemSeconds;
        public long SystemMicros;

        // The rest of struct rusage: 14 longs, not read.
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)]
        public long[] Rest;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out Rusage usage);
}
