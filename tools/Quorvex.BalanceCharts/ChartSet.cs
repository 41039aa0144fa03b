/*
 * Turns the timelines of each player's profiles into PNG charts in one folder and returns the
 * matching figures as text. Draw makes the depth chart itself and hands the others to helpers that
 * build a Chart, save it and append to the shared summary list, so the order of the calls is the
 * order of the lines. A player's place in the sorted dictionary picks its colour, except in the
 * crystal charts, where colours tell kinds apart. There must be at least one timeline with a run,
 * because the axis ranges come from maxima over them.
 */
using System.Globalization;
using SkiaSharp;

namespace Quorvex.BalanceCharts;

/// <summary>Every chart of a sitting, one PNG each, and the figures they show as lines of text.</summary>
internal static class ChartSet
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static List<string> Draw(SortedDictionary<string, List<ProfileTimeline>> players, IReadOnlyList<double> strata, string outDir, string? fontFile)
    {
        // The default typeface serves both when no font file is named and when loading the file
        // gives null. The charts below share this one instance, so it lives until Draw returns.
        using var typeface = (fontFile is null ? null : SKTypeface.FromFile(fontFile)) ?? SKTypeface.Default;
        var summary = new List<string>();
        var hours = players.Values.SelectMany(p => p).Max(t => t.Hours);
        var names = players.Keys.ToList();
        SKColor ColorOf(string player) => Chart.Palette[names.IndexOf(player)];

        // Depth of every run on its profile's clock, and the median of each span.
        var binHours = hours <= 2 ? 1.0 / 6 : 1;
        // Two hours in ten-minute spans give 12 bins, and 5.5 hours in hourly spans give 6. The
        // small subtraction stops a rounding error in the division from adding an empty bin at the
        // end.
        var bins = (int)Math.Ceiling((hours / binHours) - 1e-9);
        // Unfinished runs count here too, so their hollow dots fit on the axis.
        var maxDepth = players.Values.SelectMany(p => p).SelectMany(t => t.Runs).Max(r => r.Run.Depth);
        using (var chart = new Chart(typeface, "Depth of every run (hollow: cut short by the session's end)", "game hours of the profile", "depth, m", 0, hours, 0, maxDepth * 1.05))
        {
            // Drawn before the players, so the dots and medians lie over the stratum lines.
            foreach (var depth in strata)
                chart.HorizontalMark(depth, "stratum at " + depth.ToString(Inv) + " m", SKColors.Gray);
            foreach (var (player, timelines) in players)
            {
                var runs = timelines.SelectMany(t => t.Runs).ToList();
                // Small dots when there are thousands, so the medians stay readable.
                var dot = runs.Count > 500 ? 2f : 3.5f;
                chart.Points(runs.Where(r => r.Run.Finished).Select(r => (r.EndHour, r.Run.Depth)), ColorOf(player), dot);
                chart.Points(runs.Where(r => !r.Run.Finished).Select(r => (r.EndHour, r.Run.Depth)), ColorOf(player), dot + 0.5f, true);
                // Runs cut short by a session's end are not a player's runs; they stay out of the median.
                var series = ProfileTimeline.Binned(timelines, binHours, bins, r => r.Run.Finished ? r.Run.Depth : null);
                // Bins without a value are skipped, so the line runs straight across the gap. A
                // median sits in the middle of its span: bin 3 of ten minutes is at 3.5 / 6, about
                // 0.58 hours.
                var line = Enumerable.Range(0, bins).Where(b => series[b] is not null).Select(b => ((b + 0.5) * binHours, series[b]!.Value)).ToList();
                // The band goes under the median line, which is drawn next.
                chart.Band(line.Select(l => (l.Item1, l.Value.P25, l.Value.P75)).ToList(), ColorOf(player));
                chart.Line(line.Select(l => (l.Item1, l.Value.Median)), ColorOf(player));
                chart.AddLegend(player + ": median and p25–p75 of the finished runs per " + (binHours < 1 ? "10 min" : "hour"), ColorOf(player));
                // The best depth is taken over all runs, finished or not, unlike the medians
                // before it.
                summary.Add($"{player}: depth median per {(binHours < 1 ? "10 min" : "hour")}: " + string.Join(", ", line.Select(l => l.Value.Median.ToString("0", Inv))) + " m; best " + runs.Max(r => r.Run.Depth).ToString("0", Inv) + " m");
            }

            chart.Save(Path.Combine(outDir, "depth-per-run.png"));
        }

        Histogram(typeface, players, "First life of every finished run", "seconds until the run's first death", 15,
            r => r.Run.FirstLife, Path.Combine(outDir, "first-life.png"), summary, "first life");
        Histogram(typeface, players, "Length of every finished run (all its lives)", "run seconds", 30,
            r => r.Run.Seconds, Path.Combine(outDir, "run-length.png"), summary, "run length");

        // The built-in player never produces a component, so the crystals the profile holds stand for its progress.
        foreach (var (player, timelines) in players)
            Crystals(typeface, player, timelines, Path.Combine(outDir, "crystals-held-" + player + ".png"), summary);

        Outcomes(typeface, players, Path.Combine(outDir, "mini-game-outcomes.png"), summary);
        if (strata.Count > 0)
            FirstTimes(typeface, players, "First time each stratum is reached (end of the first run that got there)", strata.Select(d => d.ToString(Inv) + " m").ToList(),
                t => strata.Select(d => t.FirstReached(d)).ToList(), Path.Combine(outDir, "strata.png"), summary);
        foreach (var (player, timelines) in players)
        {
            foreach (var depth in strata)
            {
                // Profiles that give null drop out here, and sorting the rest means the numbers no
                // longer follow the order of the profiles.
                var runs = timelines.Select(t => t.FirstRunReaching(depth)).OfType<int>().Order().ToList();
                summary.Add($"{player}: {depth.ToString(Inv)} m first reached in run " + (runs.Count == 0 ? "never" : string.Join(", ", runs)));
            }
        }

        // The union over all players and profiles, so everyone is measured against the same rows.
        // Ordinal order keeps the rows the same on any machine.
        var goalIds = players.Values.SelectMany(p => p).SelectMany(t => t.GoalsEarned().Keys).Distinct().Order(StringComparer.Ordinal).ToList();
        // Asks whether any session carries goals, not whether one was earned. With goals reported
        // but goalIds empty, a chart without rows is still drawn.
        if (players.Values.SelectMany(p => p).Any(t => t.Sessions.Any(s => s.Goals is not null)))
        {
            FirstTimes(typeface, players, "First time each goal is earned (end of the session that reports it)", goalIds,
                t => { var earned = t.GoalsEarned(); return goalIds.Select(g => earned.TryGetValue(g, out var h) ? h : (double?)null).ToList(); },
                Path.Combine(outDir, "goals.png"), summary);
        }
        else
        {
            summary.Add("goals: the reports carry no \"progress\"; no goals chart");
        }

        return summary;
    }

    /// <summary>
    /// Pools the finished runs of all of a player's profiles and counts them in bins of equal
    /// width, with the players' bars side by side. Runs for which the measure is null are left out,
    /// and if no values remain there is neither a file nor a summary line.
    /// </summary>
    private static void Histogram(SKTypeface typeface, SortedDictionary<string, List<ProfileTimeline>> players, string title, string xLabel, double bin,
        Func<RunPoint, double?> measure, string file, List<string> summary, string what)
    {
        var values = players.ToDictionary(p => p.Key, p => p.Value.SelectMany(t => t.Runs).Where(r => r.Run.Finished).Select(measure).OfType<double>().ToList());
        var all = values.Values.SelectMany(v => v).ToList();
        if (all.Count == 0)
            return;
        // The small addition gives a largest value that falls right on an edge a bin of its own.
        // With bins of 15 and a maximum of 30 there are 3 bins, and 30 / 15 puts the value in bin
        // 2, the last; with 2 bins it would not be counted.
        var count = (int)Math.Ceiling((all.Max() + 1e-9) / bin);
        var counts = values.ToDictionary(v => v.Key, v => Enumerable.Range(0, count).Select(b => v.Value.Count(x => (int)(x / bin) == b)).ToArray());
        var top = counts.Values.SelectMany(c => c).Max();
        using var chart = new Chart(typeface, title, xLabel, "runs", 0, count * bin, 0, top * 1.1);
        var names = players.Keys.ToList();
        foreach (var (player, c) in counts)
        {
            var k = names.IndexOf(player);
            // The players divide a bin evenly. With two players and bins of 15, the second
            // player's bar in bin 2 runs from 37.5 to 45.
            var width = bin / names.Count;
            for (var b = 0; b < count; b++)
                chart.Bar((b * bin) + (k * width), (b * bin) + ((k + 1) * width), c[b], Chart.Palette[k]);
            var v = values[player];
            // A player without values keeps its slot and colour but gets no legend entry or
            // summary line, since Min and Max need at least one value.
            if (v.Count > 0)
            {
                chart.AddLegend(string.Create(Inv, $"{player}: {v.Count} runs, median {Stats.Quantile(v, 0.5):0} s"), Chart.Palette[k]);
                summary.Add(string.Create(Inv, $"{player}: {what} of {v.Count} finished runs: median {Stats.Quantile(v, 0.5):0} s (p25 {Stats.Quantile(v, 0.25):0}, p75 {Stats.Quantile(v, 0.75):0}), shortest {v.Min():0.0}, longest {v.Max():0}"));
            }
        }

        chart.Save(file);
    }

    private static void Crystals(SKTypeface typeface, string player, List<ProfileTimeline> timelines, string file, List<string> summary)
    {
        var kinds = timelines.SelectMany(t => t.Sessions).SelectMany(s => s.Crystals.Keys).Distinct().Order(StringComparer.Ordinal).ToList();
        var hours = timelines.Max(t => t.Hours);
        // Pairs the hour at which a session ended with the crystals held in that session's report,
        // in session order for each profile.
        var samples = timelines.Select(t => t.SessionEnds.Zip(t.Sessions, (h, s) => (h, s.Crystals)).ToList()).ToList();
        var steps = samples.Max(s => s.Count);
        // Point i combines the profiles' sessions number i: x is the mean of their end hours (1.0
        // and 1.2 give 1.1) and y the median held, with a missing kind counted as 0. Profiles with
        // fewer sessions drop out on the way, so later points may rest on fewer of them. The added
        // first point starts each line at zero.
        var medians = kinds.ToDictionary(k => k, k => Enumerable.Range(0, steps)
            .Select(i => (X: samples.Where(s => s.Count > i).Select(s => s[i].h).Average(), Y: Stats.Quantile(samples.Where(s => s.Count > i).Select(s => (double)s[i].Crystals.GetValueOrDefault(k)), 0.5)))
            .Prepend((0, 0)).ToList());
        var top = medians.Values.SelectMany(m => m).Max(p => p.Y);
        using var chart = new Chart(typeface, "Crystals held by the profile, median of the profiles (" + player + ")", "game hours of the profile", "crystals held", 0, hours, 0, top * 1.1) { LegendLeft = true };
        // Past the tenth kind the colours start again with dashed lines: index 12 takes colour 2,
        // dashed.
        for (var i = 0; i < kinds.Count; i++)
        {
            chart.Line(medians[kinds[i]], Chart.Palette[i % Chart.Palette.Length], 3, i >= Chart.Palette.Length);
            chart.AddLegend(kinds[i], Chart.Palette[i % Chart.Palette.Length]);
        }

        chart.Save(file);
        // The last point of each line, so the figure comes from the profiles with the most
        // sessions.
        summary.Add($"{player}: crystals held at the end (median of profiles): " + string.Join(", ", kinds.Select(k => k + " " + medians[k][^1].Y.ToString("0", Inv))));
    }

    /// <summary>
    /// Adds up the mini-game outcomes over all of a player's profiles and draws them by kind.
    /// Without any kind there is neither a file nor a summary line.
    /// </summary>
    private static void Outcomes(SKTypeface typeface, SortedDictionary<string, List<ProfileTimeline>> players, string file, List<string> summary)
    {
        var totals = players.ToDictionary(p => p.Key, p =>
        {
            var sum = new SortedDictionary<string, MiniGameOutcome>(StringComparer.Ordinal);
            foreach (var t in p.Value)
            {
                foreach (var (kind, o) in t.Outcomes())
                    sum[kind] = sum.GetValueOrDefault(kind) + o;
            }

            return sum;
        });
        // Kinds met by any player get a slot, so a player who lacks one shows the default outcome
        // there.
        var kinds = totals.Values.SelectMany(t => t.Keys).Distinct().Order(StringComparer.Ordinal).ToList();
        if (kinds.Count == 0)
            return;
        var top = totals.Values.SelectMany(t => t.Values).Max(o => o.Begun);
        // The half unit at both ends centres the kinds, which stand at 0, 1, 2 and so on. The
        // names are shortened for the axis alone; the summary keeps them whole.
        using var chart = new Chart(typeface, "Mini-games begun (outline) and completed (filled), all profiles", "", "count", -0.5, kinds.Count - 0.5, 0, top * 1.1,
            kinds.Select(k => k.Replace("MiniGame", "", StringComparison.Ordinal).Replace("TemporaryGameMode", "TempMode", StringComparison.Ordinal)).ToList());
        var names = players.Keys.ToList();
        // The bars of one kind take up 0.8 of its slot, which leaves a gap between kinds. With two
        // players each bar is 0.4 wide, and the second player's bar for kind 3 runs from 3 to 3.4.
        var width = 0.8 / names.Count;
        for (var k = 0; k < names.Count; k++)
        {
            for (var i = 0; i < kinds.Count; i++)
            {
                var o = totals[names[k]].GetValueOrDefault(kinds[i]);
                var from = i - 0.4 + (k * width);
                chart.Bar(from, from + width, o.Completed, Chart.Palette[k]);
                // The outline comes after the filled bar and starts from the same base, so the
                // part above the fill shows what was begun but not completed.
                chart.Bar(from, from + width, o.Begun, Chart.Palette[k], true);
            }

            chart.AddLegend(names[k], Chart.Palette[k]);
            summary.Add($"{names[k]}: completed/begun: " + string.Join(", ", kinds.Select(kind => kind + " " + totals[names[k]].GetValueOrDefault(kind).Completed.ToString(Inv) + "/" + totals[names[k]].GetValueOrDefault(kind).Begun.ToString(Inv))));
        }

        chart.Save(file);
    }

    /// <summary>
    /// Draws one row per label, from the bottom up, with a dot for each profile that got there. The
    /// times function must return one entry per label, in the same order and in hours, with null
    /// for not reached, because entries are matched to labels by index.
    /// </summary>
    private static void FirstTimes(SKTypeface typeface, SortedDictionary<string, List<ProfileTimeline>> players, string title, List<string> labels,
        Func<ProfileTimeline, List<double?>> times, string file, List<string> summary)
    {
        var names = players.Keys.ToList();
        var all = names.ToDictionary(n => n, n => players[n].Select(times).ToList());
        // In minutes, and only as wide as the latest first time: most come in the first run.
        var latest = all.Values.SelectMany(a => a).SelectMany(a => a).OfType<double>().DefaultIfEmpty(1.0 / 60).Max() * 60;
        // When nothing was reached, the width falls back to one minute, from the default of 1/60
        // hour. The height grows by 64 pixels a row once 720 is too little: 8 labels stay at 720
        // and 9 need 776.
        using var chart = new Chart(typeface, title, "game minutes of the profile (each dot a profile)", "", 0, latest * 1.08, -0.7, labels.Count + 0.4,
            yTicks: false, height: Math.Max(720, 200 + (labels.Count * 64)));
        for (var k = 0; k < names.Count; k++)
        {
            for (var i = 0; i < labels.Count; i++)
            {
                var reached = all[names[k]].Select(a => a[i]).OfType<double>().Select(h => h * 60).ToList();
                // The players' dots are set apart within the row: the first player's lie at i -
                // 0.12 and the second's at i + 0.12.
                chart.Points(reached.Select(m => (m, i - 0.12 + (0.24 * k))), Chart.Palette[k], 6);
                var text = reached.Count == 0 ? "never" : string.Create(Inv, $"median {Stats.Quantile(reached, 0.5):0} min, latest {reached.Max():0}");
                summary.Add(string.Create(Inv, $"{names[k]}: {labels[i]}: {reached.Count} of {all[names[k]].Count} profiles, {text}"));
            }

            chart.AddLegend(names[k], Chart.Palette[k]);
        }

        for (var i = 0; i < labels.Count; i++)
        {
            var counts = names.Select(n => string.Create(Inv, $"{n} {all[n].Count(a => a[i] is not null)} of {all[n].Count}"));
            // Written after all the dots, so the text lies on top, and a quarter of a row above
            // the row's centre. The x position follows the axis width, which keeps the text near
            // the left edge at any scale.
            chart.Note(labels[i] + "  (reached by " + string.Join(", ", counts) + ")", 0.01 * latest, i + 0.25, SKColors.Black);
        }
        chart.Save(file);
    }
}
