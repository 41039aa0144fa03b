/*
 * Renders the menu and game music as sample arrays and writes both as WAV files. Menu and Game
 * step through their bars, adding notes to two Loop buffers of equal length: one stays dry, while
 * the other holds the melody and goes through Echo before Mix folds it in. Master then saturates
 * and scales the result. A voice is a function from seconds since its note began to a sample
 * value. Voices that hold filter or noise state must be built anew for each note and sampled in
 * time order, which Loop.Add does.
 */
using static Quorvex.AssetGen.Synth;

namespace Quorvex.AssetGen;

/// <summary>
/// Two loops rendered into circular buffers: a note that rings past the end wraps to the start,
/// so the last sample runs straight into the first and the seam cannot click.
/// </summary>
public static class Music
{
    public static void Generate(Output o)
    {
        o.Write("assets/music/menu.wav", Wav(Menu()));
        o.Write("assets/music/game.wav", Wav(Game()));
    }

    private sealed class Loop
    {
        public Loop(int beatSamples, int beats)
        {
            Beat = beatSamples;
            Data = new double[beatSamples * beats];
        }

        public int Beat { get; }

        public double[] Data { get; }

        /// <summary>
        /// Counts time from the note's own start and adds to what is there, so overlapping notes
        /// sum. In the menu's last bar a 4.5 s pad starts at 33 s, and its final 1.5 s land at the
        /// head of the 36 s buffer.
        /// </summary>
        public void Add(double beat, double seconds, double gain, Func<double, double> voice)
        {
            var start = (int)Math.Round(beat * Beat);
            var n = (int)(seconds * Rate);
            for (var i = 0; i < n; i++)
            {
                var idx = (start + i) % Data.Length;
                Data[idx] += gain * voice(i / (double)Rate);
            }
        }

        /// <summary>
        /// Reads the other loop with this loop's index, so the other must be at least as long.
        /// </summary>
        public void Mix(Loop other, double gain)
        {
            for (var i = 0; i < Data.Length; i++)
            {
                Data[i] += other.Data[i] * gain;
            }
        }

        /// <summary>Feedback echo run round the loop until it settles, so its tail also wraps.</summary>
        public void Echo(double beats, double feedback)
        {
            var d = (int)Math.Round(beats * Beat);
            var dry = (double[])Data.Clone();
            var wet = new double[Data.Length];
            // In the first pass the opening samples read wet values from the buffer's end that are
            // still zero; later passes feed the finished tail back in. Repeats shrink by the
            // feedback, 0.35 and then 0.1225, so four passes are ample.
            for (var pass = 0; pass < 4; pass++)
            {
                for (var i = 0; i < Data.Length; i++)
                {
                    // Adding the length before the modulo keeps the index from going negative,
                    // provided the delay is no longer than the loop.
                    wet[i] = (dry[(i - d + Data.Length) % Data.Length] + wet[(i - d + Data.Length) % Data.Length]) * feedback;
                }
            }

            for (var i = 0; i < Data.Length; i++)
            {
                Data[i] = dry[i] + wet[i];
            }
        }
    }

    private static Func<double, double> Pad(double[] notes, double length)
    {
        // The filter's memory belongs to one note; sharing it would carry the last chord's level
        // into the next.
        var filter = new OnePole();
        return t =>
        {
            var s = 0.0;
            foreach (var n in notes)
            {
                var f = Midi(n);
                // Two saws 0.3% above and below the pitch beat against each other and thicken the
                // chord.
                s += Saw(f * t * 1.003, 8) + Saw(f * t * 0.997, 8);
            }

            return filter.Low(s / notes.Length, 900 + (300 * Sine(0.2 * t))) * Ahr(t, 0.8, length, 1.2);
        };
    }

    private static Func<double, double> Pluck(double note, double decay, double length)
    {
        var f = Midi(note);
        // The closing fade brings the tail to exactly zero where the voice stops.
        return t => ((Sine(f * t) * 0.8) + (0.25 * Sine(2 * f * t)) + (0.1 * Sine(3.01 * f * t))) * Perc(t, 0.003, decay) * Ahr(t, 0.001, length, length * 0.3);
    }

    private static double[] Menu()
    {
        // 80 beats a minute: a beat is exactly 33075 samples, 12 bars make 36 s.
        var loop = new Loop(33075, 48);
        // The melody has its own buffer so that the echo leaves pads and bass alone.
        var arp = new Loop(33075, 48);
        double[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        int[] pattern = [0, 1, 2, 1, 2, 0, 1, 2];
        var rng = new Rng(7);
        for (var bar = 0; bar < 12; bar++)
        {
            var chord = chords[bar % 4];
            var beat0 = bar * 4;
            loop.Add(beat0, 4.5, 0.35, Pad(chord, 4.5));
            loop.Add(beat0, 2.2, 0.55, Pluck(chord[0] - 12, 0.9, 2.2));
            loop.Add(beat0 + 2, 2.2, 0.4, Pluck(chord[0] - 12, 0.9, 2.2));
            for (var k = 0; k < 8; k++)
            {
                // The first pass is sparser; the melody fills in later.
                if (bar < 4 && k % 2 == 1)
                {
                    continue;
                }

                // In the last four bars the eighth note jumps one octave more: 64 in the first
                // chord becomes 88 instead of 76.
                var note = chord[pattern[k]] + 12 + (bar >= 8 && k == 7 ? 12 : 0);
                arp.Add(beat0 + (k * 0.5), 1.2, 0.22 + (0.05 * rng.Next()), Pluck(note, 0.35, 1.2));
            }
        }

        arp.Echo(0.75, 0.35);
        loop.Mix(arp, 1);
        Master(loop.Data, 1.2);
        return loop.Data;
    }

    private static double[] Game()
    {
        // 120 beats a minute: a beat is exactly 22050 samples, 20 bars make 40 s.
        var loop = new Loop(22050, 80);
        var lead = new Loop(22050, 80);
        double[][] chords = [[52, 55, 59], [48, 52, 55], [55, 59, 62], [50, 54, 57]];
        int[] arp = [0, 1, 2, 1, 0, 2, 1, 2, 0, 1, 2, 3, 2, 1, 0, 1];
        var rng = new Rng(11);
        for (var bar = 0; bar < 20; bar++)
        {
            var chord = chords[bar % 4];
            var beat0 = bar * 4;
            // Bars 4 to 15 carry the lead; bars 18 and 19 thin the kick to one per bar before the
            // loop restarts.
            var full = bar >= 4 && bar < 16;
            var breakdown = bar >= 18;
            for (var b = 0; b < 4; b++)
            {
                if (!breakdown || b == 0)
                {
                    loop.Add(beat0 + b, 0.35, 0.9, Kick);
                }

                if (b % 2 == 1)
                {
                    // Snare and hat seeds come from one generator, so adding or reordering draws
                    // changes the noise hits that follow.
                    var snareSeed = rng.NextULong();
                    loop.Add(beat0 + b, 0.25, 0.45, Snare(snareSeed));
                }
            }

            for (var e = 0; e < 8; e++)
            {
                loop.Add(beat0 + (e * 0.5), 0.06, e % 2 == 1 ? 0.16 : 0.1, Hat(rng.NextULong()));
                var root = chord[0] - 24 + (e % 4 == 3 ? 12 : 0);
                loop.Add(beat0 + (e * 0.5), 0.24, 0.4, Bass(root));
            }

            loop.Add(beat0, 2.2, 0.14, Pad(chord, 2.1));
            if (full)
            {
                for (var s = 0; s < 16; s++)
                {
                    var idx = arp[s];
                    // Index 3 means the root an octave up: for 52, 55, 59 it gives 64, then 76
                    // after the shared lift.
                    var note = (idx < 3 ? chord[idx] : chord[0] + 12) + 12;
                    lead.Add(beat0 + (s * 0.25), 0.2, 0.12, Lead(note));
                }
            }
        }

        lead.Echo(0.75, 0.3);
        loop.Mix(lead, 1);
        Master(loop.Data, 1.5);
        return loop.Data;
    }

    /// <summary>
    /// The slope of the phase is the pitch, 50 + 66 * exp(-30t) Hz, so the drum drops from 116
    /// towards 50 Hz.
    /// </summary>
    private static double Kick(double t) => Sine((50 * t) + (2.2 * (1 - Math.Exp(-t * 30)))) * Perc(t, 0.001, 0.12) * Ahr(t, 0.0005, 0.35, 0.05);

    private static Func<double, double> Snare(ulong seed)
    {
        var rng = new Rng(seed);
        var f = new Svf();
        return t => ((f.Low(rng.Symmetric(), 4000, 0.8) * 0.9) + (0.4 * Sine(190 * t))) * Perc(t, 0.001, 0.06) * Ahr(t, 0.0005, 0.25, 0.05);
    }

    private static Func<double, double> Hat(ulong seed)
    {
        var rng = new Rng(seed);
        var low = new OnePole();
        return t =>
        {
            var n = rng.Symmetric();
            // Taking the low-passed noise away from the noise leaves the hiss above roughly 7 kHz.
            return (n - low.Low(n, 7000)) * Perc(t, 0.0005, 0.015) * Ahr(t, 0.0003, 0.06, 0.02);
        };
    }

    private static Func<double, double> Bass(double note)
    {
        var f = Midi(note);
        var filter = new Svf();
        return t => filter.Low(Saw(f * t, 10), 300 + (1200 * Math.Exp(-t * 14)), 1.4) * Ahr(t, 0.004, 0.24, 0.05);
    }

    private static Func<double, double> Lead(double note)
    {
        var f = Midi(note);
        var filter = new OnePole();
        return t => filter.Low(Square(f * t, 3), 3500) * Ahr(t, 0.004, 0.2, 0.08);
    }

    /// <summary>
    /// Dividing by the peak first makes drive mean the same at any mix level. With drive 1.5 the
    /// loudest sample becomes tanh(1.5), about 0.905, and one at half its level 0.635, so quieter
    /// parts gain ground.
    /// </summary>
    private static void Master(double[] s, double drive)
    {
        var peak = 0.0;
        foreach (var v in s)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        // Gentle saturation glues the mix and tames stray peaks before normalising.
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = Math.Tanh(s[i] / peak * drive);
        }

        // Normalise is used rather than Finish, whose end fades would leave a dip at the seam.
        Normalise(s);
    }
}
