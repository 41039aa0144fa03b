namespace Quorvex.Engine.Platform;

/// <summary>The backend cannot run here (no display); the message tells the player what to do.</summary>
public sealed class PlatformUnavailableException : Exception
{
    public PlatformUnavailableException(string message)
        : base(message)
    {
    }
}
