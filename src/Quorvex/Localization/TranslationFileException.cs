namespace Quorvex.Localization;

/// <summary>The translation table cannot be read; start-up stops here.</summary>
public sealed class TranslationFileException : Exception
{
    public TranslationFileException(string file, int line, string message)
        : base(message)
    {
        File = file;
        Line = line;
    }

    public string File { get; }
    public int Line { get; }
}
