/*
 * Synthesises the sound effects from formulas and writes each as a WAV file. Generate asks Make
 * for the samples of a name, lets Finish work on them in place and writes the result. Make picks a
 * recipe, a function from time in seconds to a sample, and Render calls it once per sample in
 * rising time order. That order matters, because many recipes keep a running phase, filters or a
 * random generator whose state carries from sample to sample. These are created afresh for each
 * sound, so one sound cannot alter another.
 */
using static Quorvex.AssetGen.Synth;

namespace Quorvex.AssetGen;

/// <summary>The named sound effects, in the order of the clip map (the record banner's last).</summary>
public static class Sounds
{
    /// <summary>
    /// The place in this list seeds the sound's random generator, index + 1000, so a name put in
    /// the middle changes the noise of the sounds after it.
    /// </summary>
    public static readonly string[] Names =
    [
        "Button", "Popup", "Panel", "Select", "Equip", "GenericInteraction", "Crystal", "Heal", "Damage", "Stuck",
        "Portal", "Boost", "Quest", "Rock", "ShortCircuit", "Dodge", "Fog", "GameEnd", "Block", "NewRecord", "Goal",
    ];

    public static void Generate(Output o)
    {
        foreach (var name in Names)
        {
            var s = Make(name);
            Finish(s);
            o.Write($"assets/sounds/{name}.wav", Wav(s));
        }
    }

    private static double[] Render(double seconds, Func<double, double> f)
    {
        var s = new double[(int)(seconds * Rate)];
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = f(i / (double)Rate);
        }

        return s;
    }

    /// <summary>Metallic bell: inharmonic partials with their own decays.</summary>
    private static double Bell(double t, double freq, double decay)
    {
        // A negative time is silence, which lets a recipe delay a bell by passing t minus the
        // delay.
        if (t < 0)
        {
            return 0;
        }

        double[] ratios = [1, 2.76, 5.4, 8.93];
        double[] amps = [1, 0.5, 0.25, 0.12];
        var s = 0.0;
        for (var k = 0; k < ratios.Length; k++)
        {
            // Higher partials die sooner: with a decay of 0.25 s the lowest falls to 1/e in 0.25 s
            // and the fourth in about 0.06 s.
            s += amps[k] * Sine(freq * ratios[k] * t) * Math.Exp(-t * (k + 1) / decay);
        }

        // Ramps up over the first 2 ms so the strike does not begin with a click.
        return s * Math.Min(1, t / 0.002);
    }

    private static double[] Make(string name)
    {
        var rng = new Rng((ulong)Array.IndexOf(Names, name) + 1000);
        var lp = new OnePole();
        var svf = new Svf();
        // Counts cycles, not radians. Recipes with a gliding pitch add frequency / Rate per
        // sample, since multiplying a changing frequency by t would give the wrong pitch.
        double phase = 0;
        switch (name)
        {
            case "Button":
                return Render(0.09, t => (Sine(1200 * t) + (0.3 * Sine(2400 * t))) * Perc(t, 0.002, 0.018));
            case "Popup":
                return Render(0.22, t => (0.8 * Tri(660 * t) * Perc(t, 0.004, 0.03)) + (Tri(990 * t) * Perc(t - 0.07, 0.004, 0.05)));
            case "Panel":
                return Render(0.32, t =>
                {
                    // Opens the filter from 400 to 3400 at 0.15 s and closes it to 400 at 0.3 s;
                    // Min holds it there for the last 0.02 s.
                    var cutoff = 400 + (3000 * Math.Sin(Math.PI * Math.Min(1, t / 0.3)));
                    var n = svf.Low(rng.Symmetric(), cutoff, 1.2);
                    phase += (220 + (120 * t)) / Rate;
                    return ((n * 0.8) + (0.4 * Sine(phase))) * Ahr(t, 0.03, 0.32, 0.2);
                });
            case "Select":
                return Render(0.12, t => (Tri(1568 * t) + (0.4 * Sine(3136 * t))) * Perc(t, 0.002, 0.03));
            case "Equip":
                return Render(0.6, t =>
                {
                    // The pitch drops from 200 Hz towards 60 Hz, which makes the thump; the bell
                    // joins after 0.05 s.
                    phase += (140 * Math.Exp(-t * 18) + 60) / Rate;
                    var thump = Sine(phase) * Perc(t, 0.002, 0.06);
                    var clank = lp.Low(rng.Symmetric(), 3000) * Perc(t, 0.001, 0.02);
                    return (0.8 * thump) + clank + (0.5 * Bell(t - 0.05, 880, 0.25));
                });
            case "GenericInteraction":
                return Render(0.2, t =>
                {
                    phase += (300 + (900 * Math.Exp(-t * 30))) / Rate;
                    return Sine(phase) * Perc(t, 0.003, 0.05);
                });
            case "Crystal":
                return Render(0.7, t =>
                {
                    double[] notes = [88, 95, 100];
                    var s = 0.0;
                    for (var k = 0; k < notes.Length; k++)
                    {
                        // The bells enter 0.06 s apart at levels 1, 0.85 and 0.7.
                        s += Bell(t - (k * 0.06), Midi(notes[k]), 0.22) * (1 - (k * 0.15));
                    }

                    return s;
                });
            case "Heal":
                return Render(0.9, t =>
                {
                    double[] notes = [72, 76, 79, 84];
                    var s = 0.0;
                    for (var k = 0; k < notes.Length; k++)
                    {
                        // Each note has its own clock, starting 0.09 s after the one before, so
                        // its wave and envelope begin at zero.
                        var tt = t - (k * 0.09);
                        if (tt > 0)
                        {
                            var f = Midi(notes[k]);
                            s += (Tri(f * tt) + (0.3 * Sine(2 * f * tt))) * Perc(tt, 0.01, 0.25) * (1 + (0.1 * Sine(6 * tt)));
                        }
                    }

                    return s * 0.6;
                });
            case "Damage":
                return Render(0.45, t =>
                {
                    phase += (160 * Math.Exp(-t * 10) + 45) / Rate;
                    var body = Sine(phase) * Perc(t, 0.002, 0.12);
                    var crunch = svf.Low(rng.Symmetric(), 1800, 0.9) * Perc(t, 0.001, 0.06);
                    // Tanh holds the sum within ±1 and rounds its peaks, where plain adding could
                    // go beyond.
                    return Math.Tanh((1.2 * body) + (1.4 * crunch));
                });
            case "Stuck":
                return Render(0.7, t =>
                {
                    phase += (150 - (70 * t)) / Rate;
                    // The cutoff swings between 500 and 900 nine times a second.
                    var wobble = 500 + (400 * (0.5 + (0.5 * Sine(9 * t))));
                    return svf.Low(Saw(phase, 10), wobble, 3) * Ahr(t, 0.02, 0.7, 0.3);
                });
            case "Portal":
                return Render(1.3, t =>
                {
                    // Climbs two octaves: 200 Hz at the start, 400 at 0.65 s and 800 at the end,
                    // with a 3% vibrato around it.
                    var f = 200 * Math.Pow(4, t / 1.3) * (1 + (0.03 * Sine(7 * t)));
                    phase += f / Rate;
                    var shimmer = svf.Low(rng.Symmetric(), 2000 + (3000 * t), 4) * 0.4;
                    return ((Tri(phase) * 0.6) + (Sine(phase * 1.5) * 0.3) + shimmer) * Ahr(t, 0.15, 1.3, 0.5);
                });
            case "Boost":
                return Render(0.75, t =>
                {
                    phase += (120 * Math.Pow(6, t / 0.75)) / Rate;
                    var air = svf.Low(rng.Symmetric(), 800 + (5000 * t), 1.5) * 0.5;
                    // Band is read after the Low call above; swapping the two would use the
                    // filter's state from the sample before.
                    return (svf.Band * 0.2) + (Saw(phase, 8) * 0.5) + air;
                });
            case "Quest":
                return Render(0.95, t =>
                {
                    double[] notes = [67, 72, 76, 79];
                    double[] starts = [0, 0.1, 0.2, 0.3];
                    var s = 0.0;
                    for (var k = 0; k < notes.Length; k++)
                    {
                        var tt = t - starts[k];
                        if (tt > 0)
                        {
                            var f = Midi(notes[k]);
                            // The last note is held five times as long as the others.
                            var len = k == 3 ? 0.6 : 0.12;
                            s += ((0.6 * Square(f * tt, 2)) + (0.4 * Tri(2 * f * tt))) * Ahr(tt, 0.008, len, len * 0.5);
                        }
                    }

                    return s;
                });
            case "Rock":
                return Render(0.4, t =>
                {
                    phase += (90 * Math.Exp(-t * 8) + 40) / Rate;
                    var n = svf.Low(rng.Symmetric(), 900, 0.8) * Perc(t, 0.001, 0.08);
                    // The tail goes through lp because svf already carries the state of the other
                    // noise, and one filter fed with both would mix them.
                    var tail = lp.Low(rng.Symmetric(), 300) * Perc(t, 0.01, 0.15);
                    return Math.Tanh((Sine(phase) * Perc(t, 0.001, 0.09)) + (1.6 * n) + (2 * tail));
                });
            case "ShortCircuit":
                return Render(0.65, t =>
                {
                    // Random gating makes it sputter.
                    var gate = Sine(23 * t) + Sine(37 * t) > 0.2 ? 1 : 0.15;
                    phase += 110 / Rate;
                    var buzz = Square(phase, 8) * 0.5;
                    // About one sample in fifty is a full spark and the rest are a quarter as
                    // strong. The gate's rhythm is fixed by its two sines: it is open where their
                    // sum passes 0.2 and lets 15% through otherwise.
                    var spark = rng.Symmetric() * (rng.Next() < 0.02 ? 1 : 0.25);
                    return lp.Low((buzz + spark) * gate, 5000) * Ahr(t, 0.01, 0.65, 0.15);
                });
            case "Dodge":
                return Render(0.32, t =>
                {
                    var cutoff = 6000 - (4500 * t / 0.32);
                    // Half a sine wave serves as the envelope: zero at the start, full at 0.16 s
                    // and near zero at the end.
                    return svf.Low(rng.Symmetric(), cutoff, 2.5) * Math.Sin(Math.PI * t / 0.32);
                });
            case "Fog":
                return Render(1.3, t =>
                {
                    // Moves the cutoff slowly between 300 and 800, a little over one swing in the
                    // 1.3 s.
                    var cutoff = 300 + (500 * (0.5 + (0.5 * Sine(0.8 * t))));
                    phase += 98 / Rate;
                    var hum = (Sine(phase) + (0.5 * Sine(phase * 1.5))) * 0.25;
                    return (svf.Low(rng.Symmetric(), cutoff, 1.5) + hum) * Ahr(t, 0.4, 1.3, 0.6);
                });
            case "GameEnd":
                return Render(1.45, t =>
                {
                    double[] notes = [67, 63, 60, 55];
                    var s = 0.0;
                    for (var k = 0; k < notes.Length; k++)
                    {
                        var tt = t - (k * 0.22);
                        if (tt > 0)
                        {
                            var f = Midi(notes[k]) * (1 - (0.01 * tt));
                            var len = k == 3 ? 0.75 : 0.26;
                            s += ((0.7 * Tri(f * tt)) + (0.3 * Square(f * tt, 1.5))) * Ahr(tt, 0.01, len, len * 0.6);
                        }
                    }

                    // Filters the sum of the notes, not each note, since the filter keeps state
                    // and must advance one step per sample.
                    return lp.Low(s, 2500);
                });
            case "Goal":
                // Two struck bells a fifth apart over a soft low tone: a medal, shorter and lower than the
                // record's call, so the two are told apart when both come in one run.
                return Render(0.9, t =>
                {
                    var s = 0.55 * Bell(t, Midi(79), 0.45);
                    s += 0.6 * Bell(t - 0.12, Midi(86), 0.55);
                    // The low tone lies two octaves below the first bell and is cut off at 0.6 s.
                    if (t < 0.6)
                        s += 0.25 * Tri(Midi(55) * t) * Ahr(t, 0.01, 0.2, 0.35);
                    return s;
                });
            case "NewRecord":
                // A short rising call and a held major chord in bells: brighter and longer than the quest's
                // square-wave arpeggio, so a record is never heard as a quest.
                return Render(1.2, t =>
                {
                    double[] call = [72, 79, 84];
                    var s = 0.0;
                    for (var k = 0; k < call.Length; k++)
                    {
                        var tt = t - (k * 0.08);
                        if (tt > 0)
                        {
                            var f = Midi(call[k]);
                            s += ((0.7 * Tri(f * tt)) + (0.3 * Sine(2 * f * tt))) * Ahr(tt, 0.005, 0.07, 0.05);
                        }
                    }

                    double[] chord = [84, 88, 91, 96];
                    for (var k = 0; k < chord.Length; k++)
                    {
                        // The chord starts at 0.24 s, where a fourth call note would fall at the
                        // 0.08 s spacing, and its notes are spread 0.015 s apart.
                        s += 0.45 * Bell(t - 0.24 - (k * 0.015), Midi(chord[k]), 0.5) * (1 + (0.15 * Sine(5.5 * t)));
                    }

                    var sparkle = svf.Low(rng.Symmetric(), 7000, 1.2) * Perc(t - 0.24, 0.002, 0.25) * 0.25;
                    return s + sparkle;
                });
            // Of the listed names only Block comes here; a new name without a case of its own
            // would get this sound as well.
            default:
                return Render(0.6, t => Bell(t, 1320, 0.18) + (0.4 * Bell(t - 0.02, 1980, 0.12)) + (0.3 * Sine(660 * t) * Perc(t, 0.002, 0.1)));
        }
    }
}
