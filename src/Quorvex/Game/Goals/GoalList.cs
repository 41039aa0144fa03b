/*
 * Holds the goals as a data asset and validates them in one pass that logs errors and changes
 * nothing, so several faults, even of one goal, can show up together.
 */
using Quorvex.Engine;
using Quorvex.Engine.Data;

namespace Quorvex.Game.Goals;

/// <summary>The designer's goals, in the order the goals panel shows them.</summary>
[CreateAsset("Quorvex/GoalList", "GoalList", "goals")]
public sealed class GoalList : DataAsset
{
    public IReadOnlyList<GoalDefinition> Goals { get; init; } = Array.Empty<GoalDefinition>();

    public override void OnValidate(EngineLog log)
    {
        // Ordinal comparison makes ids case-sensitive: "dig" and "Dig" count as two different
        // goals.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var goal in Goals)
        {
            if (goal is null)
            {
                log.Error($"Goal list ({Name}) has an empty entry.");
                continue;
            }

            // Line breaks are refused as well. A malformed id never enters the set, so two empty
            // ids give two format errors and no duplicate error.
            if (goal.Id.Length == 0 || goal.Id.AsSpan().IndexOfAny("=\n\r# ") >= 0)
                log.Error($"Goal list ({Name}): goal id \"{goal.Id}\" is empty or holds a space, '=' or '#'.");
            else if (!ids.Add(goal.Id))
                log.Error($"Goal list ({Name}): goal id \"{goal.Id}\" is used twice.");
            // MetAll is exempt because its target is every encyclopaedia entry, not a set number.
            if (goal.Target < 1 && goal.Kind != GoalKind.MetAll)
                log.Error($"Goal list ({Name}): goal \"{goal.Id}\" has target {goal.Target}; it must be at least 1.");
            if (goal.RewardDust < 0 || goal.RewardAlloy < 0)
                log.Error($"Goal list ({Name}): goal \"{goal.Id}\" has a negative reward.");
            // The "or" joins the two kinds inside the pattern, so the empty-subject test applies
            // to both.
            if (goal.Kind is GoalKind.MiniGameWins or GoalKind.ComponentTier && goal.Subject.Length == 0)
                log.Error($"Goal list ({Name}): goal \"{goal.Id}\" counts {goal.Kind} but names no subject.");
        }
    }
}
