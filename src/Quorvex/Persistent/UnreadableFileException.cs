namespace Quorvex.Persistent;

/// <summary>The save file exists but could not be opened or read: its content was never seen, so it is not damage.</summary>
public sealed class UnreadableFileException : IOException
{
    public UnreadableFileException(string path, string problem, Engine.Storage.UnreadableReason reason)
        : base($"{path} cannot be read: {problem}")
    {
        Path = path;
        Problem = problem;
        Reason = reason;
    }

    public Engine.Storage.UnreadableReason Reason { get; }

    public string Path { get; }

    public string Problem { get; }
}
