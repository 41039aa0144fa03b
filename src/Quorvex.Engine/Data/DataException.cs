/*
 * Builds one message line from its three parts and keeps file and field readable on their own.
 */
namespace Quorvex.Engine.Data;

/// <summary>Broken designer data: the message names the file and the field.</summary>
public sealed class DataException : Exception
{
    public DataException(string file, string field, string problem, Exception? inner = null)
        : base(Compose(file, field, problem), inner)
    {
        File = file;
        Field = field;
    }

    public string File { get; }
    public string Field { get; }

    /// <summary>
    /// An empty field stands for an error of the file as a whole.
    /// </summary>
    private static string Compose(string file, string field, string problem) =>
        field.Length == 0 ? $"{file}: {problem}" : $"{file}: field {MessageValue.Quote(field)}: {problem}";
}
