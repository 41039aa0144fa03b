namespace Quorvex.BalanceCharts;

/// <summary>A run placed on its profile's clock: <see cref="EndHour"/> is game time since the profile was new.</summary>
internal sealed record RunPoint(double EndHour, RunRecord Run);
