namespace Quorvex.Engine;

/// <summary>
/// A failure whose message says, in words a player can act on, what is wrong; a host reports it by its
/// message alone, without the exception's type.
/// </summary>
public class ExplainedException : Exception
{
    public ExplainedException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
