namespace Quorvex.Engine.Animation;

/// <summary>Animation data that cannot be used; the message names the file and the field.</summary>
public sealed class AnimationDataException : Exception
{
    public AnimationDataException(string file, string field, string problem, Exception? inner = null)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}", inner)
    {
        File = file;
        Field = field;
    }

    /// <summary>The file's path relative to the assets folder.</summary>
    public string File { get; }

    /// <summary>Where in the file, as "states[1].clip"; empty for the whole file.</summary>
    public string Field { get; }
}
