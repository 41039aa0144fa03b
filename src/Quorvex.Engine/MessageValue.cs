using System.Globalization;
using System.Text;

namespace Quorvex.Engine;

/// <summary>
/// A value read from a designer file, a save, the settings or a script, as a message shows it: on one line
/// (control characters as '?') and cut after <see cref="MaxShown"/> characters with the full length said,
/// so one absurd value cannot flood the console and the log.
/// </summary>
public static class MessageValue
{
    public const int MaxShown = 80;

    /// <summary>The value in double quotes: "abc", or "abc…" (900000 characters) when cut.</summary>
    public static string Quote(string? value) => Shown(value ?? "", quoted: true);

    /// <summary>The same without the quotes, for messages whose wording puts the value in brackets or bare.</summary>
    public static string Cut(string? value) => Shown(value ?? "", quoted: false);

    /// <summary>
    /// A path that data or a script named, unquoted: whole up to three times <see cref="MaxShown"/>, else its
    /// head and its end (where the file's name is) around the cut.
    /// </summary>
    public static string FilePath(string? path)
    {
        path ??= "";
        if (path.Length <= 3 * MaxShown)
            return OneLine(path);
        var head = path.AsSpan(0, char.IsHighSurrogate(path[MaxShown - 1]) ? MaxShown - 1 : MaxShown);
        var tailStart = path.Length - MaxShown;
        if (char.IsLowSurrogate(path[tailStart]))
            tailStart++;
        return string.Create(CultureInfo.InvariantCulture, $"{OneLine(head)}…{OneLine(path.AsSpan(tailStart))} ({path.Length} characters)");
    }

    private static string OneLine(ReadOnlySpan<char> text)
    {
        var line = new StringBuilder(text.Length);
        foreach (var c in text)
            line.Append(char.IsControl(c) ? '?' : c);
        return line.ToString();
    }

    private static string Shown(string value, bool quoted)
    {
        var length = value.Length;
        var shown = Math.Min(length, MaxShown);

        // A letter outside the basic plane is never cut in half.
        if (shown < length && shown > 0 && char.IsHighSurrogate(value[shown - 1]))
            shown--;
        var text = new StringBuilder(shown + 32);
        if (quoted)
            text.Append('"');
        foreach (var c in value.AsSpan(0, shown))
            text.Append(char.IsControl(c) ? '?' : c);
        if (shown < length)
            text.Append('…');
        if (quoted)
            text.Append('"');
        if (shown < length)
            text.Append(CultureInfo.InvariantCulture, $" ({length} characters)");
        return text.ToString();
    }
}
