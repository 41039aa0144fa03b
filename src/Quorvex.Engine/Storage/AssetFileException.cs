namespace Quorvex.Engine.Storage;

/// <summary>A sound, image or font file that our own checks refused before the backend saw it.</summary>
public sealed class AssetFileException : IOException
{
    public AssetFileException(string file, string problem)
        : base($"{file}: {problem}")
    {
        File = file;
        Problem = problem;
    }

    /// <summary>The file as the data names it (its path under the assets folder).</summary>
    public string File { get; }

    public string Problem { get; }
}
