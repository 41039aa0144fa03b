namespace Quorvex.Persistent;

/// <summary>
/// A save file that could not be read was set aside and play went on with a new profile. The menu
/// tells the player; KeptPath is where the old file now lies (null if it could not be moved). The progress
/// file (statistics and goals) is told the same way, with its own text.
/// </summary>
public sealed record SaveNotice(string OriginalPath, string? KeptPath, string Reason, DateTime TimeUtc, bool IsProgressFile = false);
