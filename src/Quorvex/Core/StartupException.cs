namespace Quorvex.Core;

/// <summary>The game cannot start; the message says why in words a player can act on.</summary>
public sealed class StartupException : Engine.ExplainedException
{
    public StartupException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
