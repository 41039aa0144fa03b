namespace Quorvex.Game.Interactables;

/// <summary>How the safe path wanders.</summary>
public enum WhereSpawn
{
    None = 0,
    Standard = 1,
    Easy = 2,
    Hard = 3,
}
