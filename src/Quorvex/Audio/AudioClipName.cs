namespace Quorvex.Audio;

/// <summary>The named sounds; the value is the index into the clip map.</summary>
public enum AudioClipName
{
    Button = 0,
    Popup = 1,
    Panel = 2,
    Select = 3,
    Equip = 4,
    GenericInteraction = 5,
    Crystal = 6,
    Heal = 7,
    Damage = 8,
    Stuck = 9,
    Portal = 10,
    Boost = 11,
    Quest = 12,
    Rock = 13,
    ShortCircuit = 14,
    Dodge = 15,
    Fog = 16,
    GameEnd = 17,
    Block = 18,

    /// <summary>A run passes the record it began with (the quest sound is kept for quests).</summary>
    NewRecord = 19,

    /// <summary>A goal is earned.</summary>
    Goal = 20,
}
