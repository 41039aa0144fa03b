/*
 * Building blocks for the effects and music, plus WAV encoding and decoding. Oscillators take a
 * phase in cycles, not radians, so callers pass frequency times seconds or a running sum;
 * envelopes take seconds and return a gain. The filters remember earlier samples and expect one
 * call per sample at Rate, so each voice needs its own instance. Finish or Normalise sets the
 * level of a buffer in place before Wav turns it into bytes.
 */
namespace Quorvex.AssetGen;

/// <summary>Tiny synthesis kit: oscillators, envelopes, filters and a 16-bit WAV writer.</summary>
public static class Synth
{
    public const int Rate = 44100;
    /// <summary>
    /// As a gain this is 10^(-1.5/20), about 0.841, or roughly 27570 out of 32767 in the file.
    /// </summary>
    public const double TargetPeakDb = -1.5;

    public static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

    public static double Tri(double phase)
    {
        // Floor keeps the fraction of a cycle, for negative phases too. The wave is -1 at 0, 1 at
        // half a cycle and zero at the quarters.
        var p = phase - Math.Floor(phase);
        return p < 0.5 ? (4 * p) - 1 : 3 - (4 * p);
    }

    /// <summary>A square softened by tanh, so it does not alias harshly.</summary>
    public static double Square(double phase, double soft = 6) => Math.Tanh(Sine(phase) * soft);

    /// <summary>Sawtooth from a handful of harmonics: rich but alias-free.</summary>
    public static double Saw(double phase, int harmonics = 12)
    {
        var s = 0.0;
        for (var k = 1; k <= harmonics; k++)
        {
            s += Sine(phase * k) / k;
        }

        // The full series peaks near pi/2, which 0.6 brings down to about 0.94.
        return s * 0.6;
    }

    /// <summary>
    /// Twelve steps double the frequency: 69 is 440 Hz and 57 is 220 Hz.
    /// </summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Attack-then-exponential-decay envelope.</summary>
    public static double Perc(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, hold, release envelope that is exactly zero outside [0, length].</summary>
    public static double Ahr(double t, double attack, double length, double release)
    {
        if (t <= 0 || t >= length)
        {
            return 0;
        }

        // The half-cosine ramps meet the hold level without a corner. Attack is tested first, so
        // it wins where the two ramps overlap.
        if (t < attack)
        {
            return 0.5 - (0.5 * Math.Cos(Math.PI * t / attack));
        }

        return t > length - release ? 0.5 - (0.5 * Math.Cos(Math.PI * (length - t) / release)) : 1;
    }

    public sealed class OnePole
    {
        private double y;

        public double Low(double x, double cutoff)
        {
            // The share of the gap to the input that one sample closes; a cutoff of 7000 Hz gives
            // about 0.63.
            var a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
            y += a * (x - y);
            return y;
        }
    }

    /// <summary>State-variable filter; cutoff may move every sample.</summary>
    public sealed class Svf
    {
        private double low;
        private double band;

        public double Band => band;

        public double Low(double x, double cutoff, double q = 0.7)
        {
            // The cutoff is capped at 7350 Hz, where f reaches 1; larger steps push this recursive
            // form towards instability.
            var f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, Rate / 6.0) / Rate);
            // Order counts: low uses the previous sample's band, high uses the new low, and band
            // is updated last.
            low += f * band;
            var high = x - low - (band / q);
            band += f * high;
            return low;
        }
    }

    /// <summary>Scales to the target peak and applies short raised-cosine fades so the ends are silent.</summary>
    public static void Finish(double[] s, double fadeIn = 0.004, double fadeOut = 0.03)
    {
        // Both fades start from a factor of 0 at the outermost sample. The loops also stop at the
        // buffer's length, so a clip shorter than a fade is handled.
        var fi = (int)(fadeIn * Rate);
        var fo = (int)(fadeOut * Rate);
        for (var i = 0; i < fi && i < s.Length; i++)
        {
            s[i] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / fi));
        }

        for (var i = 0; i < fo && i < s.Length; i++)
        {
            s[s.Length - 1 - i] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / fo));
        }

        // Levelling comes after the fades, because they may have lowered the peak.
        Normalise(s);
    }

    public static void Normalise(double[] s)
    {
        var peak = 0.0;
        foreach (var v in s)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        // Silence is left as it is, which avoids dividing by zero.
        if (peak <= 0)
        {
            return;
        }

        // Aim a little under the target so rounding to 16 bits cannot push it over.
        var gain = Math.Pow(10, TargetPeakDb / 20) / peak;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= gain;
        }
    }

    public static byte[] Wav(double[] s)
    {
        var dataBytes = s.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        // The u8 literals go out as bare bytes; writing a string would put a length prefix before
        // the tag.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, so the 44-byte header counts as 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var v in s)
        {
            // Clamping comes before the cast, which does not saturate by itself.
            w.Write((short)Math.Clamp(Math.Round(v * 32767), -32767, 32767));
        }

        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Reads a mono or stereo 16-bit PCM WAV into floats (first channel only).</summary>
    public static (int Rate, int Channels, int Bits, double[] Samples) ReadWav(byte[] bytes)
    {
        // These fixed offsets expect the fmt chunk right after the RIFF header, as Wav writes it;
        // only the data chunk is searched for.
        var rate = BitConverter.ToInt32(bytes, 24);
        var channels = BitConverter.ToInt16(bytes, 22);
        var bits = BitConverter.ToInt16(bytes, 34);
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var len = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "data")
            {
                var n = len / 2 / channels;
                var s = new double[n];
                for (var i = 0; i < n; i++)
                {
                    s[i] = BitConverter.ToInt16(bytes, pos + 8 + (i * 2 * channels)) / 32768.0;
                }

                return (rate, channels, bits, s);
            }

            pos += 8 + len;
        }

        throw new InvalidDataException("No data chunk.");
    }
}
