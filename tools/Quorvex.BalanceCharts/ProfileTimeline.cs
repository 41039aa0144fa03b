namespace Quorvex.BalanceCharts;

/// <summary>
/// One profile's sessions laid end to end on one clock of game time. Inside a session a run is taken to end
/// when the runs before it and it have been played (the seconds in the menu between them are not counted,
/// so runs are placed slightly early, never late).
/// </summary>
internal sealed class ProfileTimeline
{
    public ProfileTimeline(IReadOnlyList<SessionReport> sessions)
    {
        Sessions = sessions;
        var offset = 0.0;
        foreach (var session in sessions)
        {
            var played = 0.0;
            foreach (var run in session.Runs)
            {
                played = Math.Min(played + run.Seconds, session.GameSeconds);
                Runs.Add(new RunPoint((offset + played) / 3600, run));
            }

            offset += session.GameSeconds;
            SessionEnds.Add(offset / 3600);
        }
    }

    public IReadOnlyList<SessionReport> Sessions { get; }

    public List<RunPoint> Runs { get; } = [];

    /// <summary>Game hours at the end of each session, in order.</summary>
    public List<double> SessionEnds { get; } = [];

    public double Hours => SessionEnds.Count == 0 ? 0 : SessionEnds[^1];

    /// <summary>The end of the first run that reached <paramref name="depth"/>, or null when none did.</summary>
    public double? FirstReached(double depth)
    {
        foreach (var point in Runs)
        {
            if (point.Run.Depth >= depth)
                return point.EndHour;
        }

        return null;
    }

    /// <summary>Which run of the profile (1 for its first) first reached <paramref name="depth"/>, or null.</summary>
    public int? FirstRunReaching(double depth)
    {
        var i = Runs.FindIndex(p => p.Run.Depth >= depth);
        return i < 0 ? null : i + 1;
    }

    /// <summary>Each goal's first sight: the end of the first session whose report lists it as earned.</summary>
    public SortedDictionary<string, double> GoalsEarned()
    {
        var first = new SortedDictionary<string, double>(StringComparer.Ordinal);
        for (var i = 0; i < Sessions.Count; i++)
        {
            foreach (var goal in Sessions[i].Goals ?? [])
                first.TryAdd(goal, SessionEnds[i]);
        }

        return first;
    }

    public SortedDictionary<string, MiniGameOutcome> Outcomes()
    {
        var total = new SortedDictionary<string, MiniGameOutcome>(StringComparer.Ordinal);
        foreach (var session in Sessions)
        {
            foreach (var (kind, outcome) in session.Outcomes)
                total[kind] = total.GetValueOrDefault(kind) + outcome;
        }

        return total;
    }

    /// <summary>
    /// The given measure of the runs that ended in each of <paramref name="count"/> spans of
    /// <paramref name="binHours"/> on the profiles' clock, as (median, 25th, 75th percentile); a span with no
    /// run is null, and so is a run the measure gives null for (it is left out).
    /// </summary>
    public static (double Median, double P25, double P75)?[] Binned(IEnumerable<ProfileTimeline> profiles, double binHours, int count, Func<RunPoint, double?> measure)
    {
        var bins = new List<double>[count];
        for (var h = 0; h < count; h++)
            bins[h] = [];
        foreach (var profile in profiles)
        {
            foreach (var point in profile.Runs)
            {
                // A run ending exactly on the last span's end belongs to that span.
                var h = Math.Min((int)Math.Floor((point.EndHour / binHours) + 1e-9), count - 1);
                if (h >= 0 && measure(point) is { } value)
                    bins[h].Add(value);
            }
        }

        var series = new (double, double, double)?[count];
        for (var h = 0; h < count; h++)
        {
            if (bins[h].Count > 0)
                series[h] = (Stats.Quantile(bins[h], 0.5), Stats.Quantile(bins[h], 0.25), Stats.Quantile(bins[h], 0.75));
        }

        return series;
    }
}
