namespace Quorvex.Game.Goals;

/// <summary>What a goal counts.</summary>
public enum GoalKind
{
    /// <summary>The deepest single run, in metres.</summary>
    BestDepth = 0,

    /// <summary>Runs played.</summary>
    Runs = 1,

    /// <summary>Metres dug over all runs.</summary>
    TotalDepth = 2,

    /// <summary>Mini-games of the subject's kind (its type name) won.</summary>
    MiniGameWins = 3,

    /// <summary>Components of the subject's tier ("Rare", …) produced.</summary>
    ComponentTier = 4,

    /// <summary>The longest stretch of one run without a hit, in seconds.</summary>
    NoHitSeconds = 5,

    /// <summary>The deepest a run went before its first revive, in metres.</summary>
    NoReviveDepth = 6,

    /// <summary>Encyclopaedia entries met; the target is every entry.</summary>
    MetAll = 7,

    /// <summary>Crystals found over all runs.</summary>
    Crystals = 8,
}
