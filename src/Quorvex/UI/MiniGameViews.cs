using Quorvex.Engine.Scene;

namespace Quorvex.UI;

/// <summary>The mini-games' part of the run screen, laid out in its own scene file under the game view.</summary>
public sealed class MiniGameViews : Component
{
    public QuestPanel TopQuestPanel { get; private set; } = null!;

    public QuestPanel BotQuestPanel { get; private set; } = null!;

    public Fog Fog { get; private set; } = null!;

    public Blockade Blockade { get; private set; } = null!;
}
