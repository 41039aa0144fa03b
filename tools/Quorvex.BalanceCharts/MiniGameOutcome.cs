namespace Quorvex.BalanceCharts;

/// <summary>How many mini-games of one kind began and how many were completed.</summary>
internal readonly record struct MiniGameOutcome(int Begun, int Completed)
{
    public static MiniGameOutcome operator +(MiniGameOutcome a, MiniGameOutcome b) => new(a.Begun + b.Begun, a.Completed + b.Completed);
}
