using System.Diagnostics;
using Quorvex.Engine.Raylib;
using Quorvex.Tests.Hardening;
using Xunit.Abstractions;

namespace Quorvex.Tests.Audio;

/// <summary>
/// The real window and a real sound server (PulseAudio with a null sink, which CI starts): the menu music is
/// heard, switching music off in the menu silences it, switching it on brings it back.
/// </summary>
public sealed class RealAudioDeviceTests : IDisposable
{
    // A sink of this test's own, so that nothing else playing on the machine is recorded.
    private readonly string sink = "quorvex_test_" + Guid.NewGuid().ToString("N")[..12];
    private string? sinkModule;
    private const int Rate = 44100;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "qx-audio-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public RealAudioDeviceTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        if (sinkModule is not null)
        {
            using var p = Start("pactl", "unload-module", sinkModule);
            p.WaitForExit();
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [SkippableFact]
    public async Task Menu_music_is_heard_and_the_music_switch_silences_it_and_brings_it_back()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !RaylibPlatform.IsDisplayAvailable(),
            "No display here: this test runs under a display and a sound server (CI provides both, see .ci/run).");
        Skip.IfNot(CreateSink(), "No sound server here (pactl could not add a null sink): CI starts one, see .ci/run.");

        var script = Path.Combine(folder, "music.txt");
        File.WriteAllText(script, "200 click Canvas/MenuView/Main/MusicButton\n380 click Canvas/MenuView/Main/MusicButton\n540 quit\n");
        var raw = Path.Combine(folder, "rec.raw");
        using var keepAlive = Start("pacat", "--playback", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=2", "-d", sink, "/dev/zero");
        using var recorder = Start("sh", "-c", $"exec parec --raw --latency-msec=20 -d {sink}.monitor --format=s16le --rate={Rate} --channels=2 > '{raw}'");
        Thread.Sleep(300);

        using (var process = DesktopProcess.Start(new Dictionary<string, string?> { ["PULSE_SINK"] = sink }, "--script", script, "--data-dir", Path.Combine(folder, "data")))
        {
            var err = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not quit");
            var errors = await err;
            Assert.True(process.ExitCode == 0, errors);
            Assert.DoesNotContain("No audio device", errors);
        }

        // The recording must be running before the game starts, or the start of the music is lost.
        for (var waited = 0; waited < 100 && (!File.Exists(raw) || new FileInfo(raw).Length < Rate * 4 / 2); waited++)
            await Task.Delay(50);
        recorder.Kill(entireProcessTree: true);
        keepAlive.Kill(entireProcessTree: true);
        recorder.WaitForExit();
        keepAlive.WaitForExit();

        var rms = WindowRms(File.ReadAllBytes(raw), windowSeconds: 0.1);
        var start = Array.FindIndex(rms, r => r > 200);
        output.WriteLine($"music starts at window {start}; RMS per 100 ms: {string.Join(" ", rms.Select(r => ((int)r).ToString(System.Globalization.CultureInfo.InvariantCulture)))}");
        Assert.True(start >= 0, "no sound came out at all");

        // Frame pacing under a software renderer varies (and a long first frame can starve the stream for a
        // moment), so look for the shape, not for fixed times: music playing for a while, then a silence of at
        // least a second after the switch, then music again.
        var loud = 0;
        var gapStart = -1;
        for (var i = start; i < rms.Length && gapStart < 0; i++)
        {
            if (rms[i] > 20)
            {
                loud++;
                continue;
            }

            var j = i;
            while (j < rms.Length && rms[j] < 20)
                j++;
            if (j - i >= 10 && loud >= 10)
                gapStart = i;
            i = j - 1;
        }

        Assert.True(gapStart >= 0, "the menu music should play for a while and then go silent when switched off");
        var back = gapStart;
        while (back < rms.Length && rms[back] < 20)
            back++;
        Assert.True(back < rms.Length, "music switched on again should be heard");
        var after = rms[back..Math.Min(rms.Length, back + 10)];
        Assert.True(after.Average() > 500, "music switched on again should be heard at its volume");
    }

    private static double[] WindowRms(byte[] pcm, double windowSeconds)
    {
        var frameBytes = 4;
        var window = (int)(Rate * windowSeconds);
        var frames = pcm.Length / frameBytes;
        var result = new double[frames / window];
        for (var w = 0; w < result.Length; w++)
        {
            double sum = 0;
            for (var i = 0; i < window; i++)
            {
                var at = ((w * window) + i) * frameBytes;
                double l = BitConverter.ToInt16(pcm, at);
                double r = BitConverter.ToInt16(pcm, at + 2);
                sum += ((l * l) + (r * r)) / 2;
            }

            result[w] = Math.Sqrt(sum / window);
        }

        return result;
    }

    private bool CreateSink()
    {
        try
        {
            using var p = Start("pactl", "load-module", "module-null-sink", "sink_name=" + sink);
            var module = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            if (p.ExitCode != 0 || module.Length == 0)
                return false;
            sinkModule = module;
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static Process Start(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }
}
