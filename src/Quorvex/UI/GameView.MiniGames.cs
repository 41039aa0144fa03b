namespace Quorvex.UI;

/// <summary>The game view's quest panels, fog and blockade.</summary>
public sealed partial class GameView
{
    private MiniGameViews? miniGameViews;

    /// <summary>The collect quest's panel.</summary>
    public QuestPanel TopQuestPanel => MiniGameViews.TopQuestPanel;

    /// <summary>The avoid quest's panel.</summary>
    public QuestPanel BotQuestPanel => MiniGameViews.BotQuestPanel;

    public Fog Fog => MiniGameViews.Fog;

    public Blockade Blockade => MiniGameViews.Blockade;

    // Found rather than set in the view's own fields, so that the mini-games' layout stays in its own file.
    private MiniGameViews MiniGameViews => miniGameViews ??= GameObject.GetComponentInChildren<MiniGameViews>(includeInactive: true)
        ?? throw new InvalidOperationException("The game view has no MiniGameViews among its children.");

    /// <summary>Part of clearing the run's screen: the blockade, the fog and both quest panels go at once.</summary>
    public void HideMiniGameViews()
    {
        Blockade.SetVisible(false, true);
        Fog.SetVisible(false, true);
        TopQuestPanel.SetVisible(false, true);
        BotQuestPanel.SetVisible(false, true);
    }
}
