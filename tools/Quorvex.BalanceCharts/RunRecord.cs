namespace Quorvex.BalanceCharts;

/// <summary>One run of a session's report; a run the session's end cut short has no <see cref="EndedBy"/>.</summary>
internal sealed record RunRecord(double Depth, double Seconds, string? EndedBy, double? FirstLife)
{
    public bool Finished => EndedBy is not null;
}
