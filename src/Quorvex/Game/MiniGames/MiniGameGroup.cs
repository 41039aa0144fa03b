namespace Quorvex.Game.MiniGames;

/// <summary>At most one mini-game of each group runs at a time.</summary>
public enum MiniGameGroup
{
    TopQuest = 0,
    Fog = 1,
    Blockade = 2,
    GameModeChange = 3,
    Armor = 4,
    Progression = 5,
    BotQuest = 6,
}
