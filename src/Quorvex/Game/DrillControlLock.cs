namespace Quorvex.Game;

/// <summary>A count of holders that keep the player from steering; steering works while it is free.</summary>
public sealed class DrillControlLock
{
    public const string NotLockedMessage = "Attempt to unlock drill control when it is not locked.";

    private int status;

    public DrillControlLock(bool isLocked = false)
    {
        status = isLocked ? 1 : 0;
    }

    public bool IsFree => status == 0;

    public void AddLock() => status++;

    public void SubLock()
    {
        if (status == 0)
            throw new InvalidOperationException(NotLockedMessage);
        status--;
    }
}
