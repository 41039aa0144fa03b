/*
 * Verifies that the committed assets are what the tool produces and that they meet the sound and
 * tiling rules. Run generates a fresh set in a temporary folder, compares it with the repository
 * in both directions, then hands the committed sounds, music and backgrounds to CheckWav and
 * CheckSeamless. Findings go into one shared list of faults instead of stopping the run, so a
 * single pass reports them together and sets the exit code.
 */
namespace Quorvex.AssetGen;

/// <summary>Regenerates into a temporary folder, compares with the committed files and checks audio levels.</summary>
public static class Check
{
    // docs/art also holds hand-written notes, so only the folders the tool empties are swept for strays.
    private static readonly string[] Owned = ["assets/sprites", "assets/sounds", "assets/music", AppIcon.Folder];

    public static int Run(string repo)
    {
        var faults = new List<string>();
        // The process id keeps two checks running at once out of each other's folder.
        var temp = Path.Combine(Path.GetTempPath(), "quorvex-assetgen-check-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(temp);
            var o = Program.Generate(temp);
            // The comparison is ordinal, so a file whose name differs only in case counts as a
            // stray.
            var generated = new HashSet<string>(o.Files, StringComparer.Ordinal);
            foreach (var rel in o.Files)
            {
                var committed = Path.Combine(repo, rel);
                if (!File.Exists(committed))
                {
                    faults.Add("missing in the repository: " + rel);
                }
                else if (!File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(temp, rel))))
                {
                    faults.Add("differs from a fresh run: " + rel);
                }
            }

            foreach (var dir in Owned)
            {
                var full = Path.Combine(repo, dir);
                // A missing folder needs no fault here, as the loop above has reported the
                // generated files it should hold.
                if (!Directory.Exists(full))
                {
                    continue;
                }

                foreach (var f in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories))
                {
                    var rel = Path.GetRelativePath(repo, f).Replace('\\', '/');
                    if (!generated.Contains(rel))
                    {
                        faults.Add("not produced by the tool: " + rel);
                    }
                }
            }

            Console.WriteLine($"Compared {o.Files.Count} generated files with the repository.");
        }
        finally
        {
            if (Directory.Exists(temp))
            {
                Directory.Delete(temp, true);
            }
        }

        // From here on the committed files are measured, so the temporary folder may already be
        // gone.
        foreach (var name in Sounds.Names)
        {
            CheckWav(Path.Combine(repo, "assets/sounds", name + ".wav"), false, faults);
        }

        foreach (var bg in Backgrounds.Names)
        {
            CheckSeamless(Path.Combine(repo, "assets/sprites/backgrounds", bg + ".png"), faults);
        }

        CheckWav(Path.Combine(repo, "assets/music/menu.wav"), true, faults);
        CheckWav(Path.Combine(repo, "assets/music/game.wav"), true, faults);
        foreach (var f in faults)
        {
            Console.Error.WriteLine("FAULT " + f);
        }

        Console.WriteLine(faults.Count == 0 ? "Assets check passed." : $"Assets check failed: {faults.Count} fault(s).");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>The step across each wrapped edge must look like any step inside the tile.</summary>
    public static void CheckSeamless(string path, List<string> faults)
    {
        using var bmp = SkiaSharp.SKBitmap.Decode(path);
        if (bmp == null)
        {
            faults.Add("cannot read " + path);
            return;
        }

        // Gives the mean colour difference between two lines of pixels, the three channels added
        // up: a gap of 2 in each channel all along gives 6. With vertical set it goes down columns
        // x0 and x1, otherwise along rows y0 and y1.
        double Step(int x0, int y0, int x1, int y1, bool vertical)
        {
            var sum = 0.0;
            var n = vertical ? bmp.Height : bmp.Width;
            for (var i = 0; i < n; i++)
            {
                var a = vertical ? bmp.GetPixel(x0, i) : bmp.GetPixel(i, y0);
                var b = vertical ? bmp.GetPixel(x1, i) : bmp.GetPixel(i, y1);
                sum += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
            }

            return sum / n;
        }

        var w = bmp.Width - 1;
        var h = bmp.Height - 1;
        // When the tile repeats, its last column stands next to column 0; a pair of columns in the
        // middle serves as the measure.
        var seamX = Step(w, 0, 0, 0, true);
        var innerX = Step(w / 2, 0, (w / 2) + 1, 0, true);
        var seamY = Step(0, h, 0, 0, false);
        var innerY = Step(0, h / 2, 0, (h / 2) + 1, false);
        Console.WriteLine($"{Path.GetFileName(path),-24} wrap step x {seamX:F1} (inside {innerX:F1}), y {seamY:F1} (inside {innerY:F1})");
        // The spare 4 keeps smooth tiles from failing on tiny steps: an inside step of 3 allows a
        // wrap step of up to 10.
        if (seamX > (innerX * 2) + 4 || seamY > (innerY * 2) + 4)
        {
            faults.Add(Path.GetFileName(path) + ": visible seam when tiled");
        }
    }

    public static void CheckWav(string path, bool music, List<string> faults)
    {
        var name = Path.GetFileName(path);
        if (!File.Exists(path))
        {
            faults.Add("missing " + name);
            return;
        }

        var (rate, channels, bits, s) = Synth.ReadWav(File.ReadAllBytes(path));
        var seconds = s.Length / (double)rate;
        var peak = 0.0;
        var clipped = 0;
        foreach (var v in s)
        {
            peak = Math.Max(peak, Math.Abs(v));
            // Counts samples at either end of the 16-bit range, where 32767/32768 is the highest
            // value.
            if (v >= 32767 / 32768.0 || v <= -1)
            {
                clipped++;
            }
        }

        // The floor of 1e-9 gives a silent file -180 dB instead of minus infinity, and it then
        // fails the range below.
        var peakDb = 20 * Math.Log10(Math.Max(peak, 1e-9));
        Console.WriteLine($"{name,-24} {seconds,7:F3} s  peak {peakDb,6:F2} dBFS  {rate} Hz {bits}-bit x{channels}");
        if (rate != 44100 || bits != 16)
        {
            faults.Add($"{name}: {rate} Hz {bits}-bit, want 44100 Hz 16-bit");
        }

        // As sample values the range is about 0.71 to 0.89, so a clipped file fails here as well.
        if (peakDb < -3 || peakDb > -1)
        {
            faults.Add($"{name}: peak {peakDb:F2} dBFS outside [-3, -1]");
        }

        if (clipped > 0)
        {
            faults.Add($"{name}: {clipped} clipped samples");
        }

        if (music)
        {
            if (seconds < 30 || seconds > 60)
            {
                faults.Add($"{name}: {seconds:F2} s, want 30 to 60");
            }

            // Across the seam the step must be no larger than ordinary steps inside the track.
            var seam = Math.Abs(s[0] - s[^1]);
            // Ends as the largest step between neighbouring samples, not an average.
            var typical = 0.0;
            for (var i = 1; i < s.Length; i++)
            {
                typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
            }

            // Both limits must be passed: with a largest step of 0.1, a seam of 0.06 is a fault
            // and 0.04 is not; with 0.03, a seam of 0.018 is let through because it is under 0.02.
            if (seam > typical * 0.5 && seam > 0.02)
            {
                faults.Add($"{name}: step of {seam:F4} at the loop seam");
            }
        }
        else
        {
            if (seconds >= 1.5)
            {
                faults.Add($"{name}: {seconds:F3} s, want under 1.5");
            }

            // 0.001 is about 33 of 32768 steps; an effect that starts or ends far from zero would
            // click.
            if (Math.Abs(s[0]) > 0.001 || Math.Abs(s[^1]) > 0.001)
            {
                faults.Add($"{name}: does not start and end in silence");
            }
        }
    }
}
