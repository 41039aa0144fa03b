using System.Text;

namespace Quorvex.Engine;

public enum LogLevel
{
    Message,
    Warning,
    Error,
}

/// <summary>The engine log: console plus a log file in the data folder. Counts what it saw for the report.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly object gate = new();
    private StreamWriter? file;

    public int Messages { get; private set; }
    public int Warnings { get; private set; }
    public int Errors { get; private set; }
    public int Exceptions { get; private set; }

    /// <summary>Echo to the console (stderr for warnings and errors).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>Lowest level echoed to the console; the file always gets everything.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Message;

    /// <summary>Raised for every entry; tests and the report listen here.</summary>
    public event Action<LogLevel, string>? Written;

    public string? FilePath { get; private set; }

    /// <summary>Why the log file could not be opened or stopped taking lines; null while it works.</summary>
    public string? FileError { get; private set; }

    public void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file?.Dispose();
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                FilePath = path;
                FileError = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The game goes on with the console only.
                file = null;
                FileError = e.Message;
                Write(LogLevel.Error, $"Cannot write the log file {path}: {e.Message}");
            }
        }
    }

    public void Message(string text) => Write(LogLevel.Message, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An exception the engine absorbed: logged as an error with its stack.</summary>
    /// <remarks>The console gets one line without the stack; the file and the listeners get it all.</remarks>
    public void Exception(Exception e, string? context = null)
    {
        lock (gate)
            Exceptions++;
        var summary = e.GetType().Name + ": " + e.Message;
        Write(LogLevel.Error, context is null ? e.ToString() : context + ": " + e, context is null ? summary : context + ": " + summary);
    }

    public void Write(LogLevel level, string text) => Write(level, text, null);

    /// <summary>
    /// Longer than any line a message composes from its own parts (a path is at most 4096 bytes); a longer one
    /// holds a value nobody quoted through <see cref="MessageValue"/>, such as an exception's own text.
    /// </summary>
    public const int MaxLineLength = 8192;

    private void Write(LogLevel level, string text, string? consoleText)
    {
        text = CutLongLines(text);
        consoleText = consoleText is null ? null : CutLongLines(consoleText);
        string? lost = null;
        lock (gate)
        {
            switch (level)
            {
                case LogLevel.Message: Messages++; break;
                case LogLevel.Warning: Warnings++; break;
                default: Errors++; break;
            }

            var line = level switch
            {
                LogLevel.Message => text,
                LogLevel.Warning => "warning: " + text,
                _ => "error: " + text,
            };
            try
            {
                file?.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                LoseFile(e);
                lost = e.Message;
            }

            if (WriteToConsole && level >= ConsoleLevel)
            {
                if (level == LogLevel.Message)
                    Console.Out.WriteLine(line);
                else
                    Console.Error.WriteLine(consoleText is null ? line : "error: " + consoleText + (file is null ? "" : " (stack in the log file)"));
            }
        }

        Written?.Invoke(level, text);

        // Said once: the file is gone, so this line goes to the console and the listeners only.
        if (lost is not null)
            Write(LogLevel.Error, $"The log file {FilePath} stopped taking lines: {lost}");
    }

    /// <summary>Each line past <see cref="MaxLineLength"/> keeps its head and says its length; the rest of the entry is kept.</summary>
    public static string CutLongLines(string text)
    {
        if (text.Length <= MaxLineLength)
            return text;
        var cut = new StringBuilder(Math.Min(text.Length, 4 * MaxLineLength));
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            var length = end - start;
            if (length > MaxLineLength)
                cut.Append(text, start, MaxLineLength).Append(System.Globalization.CultureInfo.InvariantCulture, $"… ({length} characters)");
            else
                cut.Append(text, start, length);
            if (end == text.Length)
                break;
            cut.Append('\n');
            start = end + 1;
        }

        return cut.ToString();
    }

    /// <summary>The file stopped taking lines (a full disk, a removed folder); the game goes on without it.</summary>
    private void LoseFile(Exception e)
    {
        var lost = file;
        file = null;
        FileError = e.Message;
        try
        {
            lost?.Dispose();
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // What was buffered is lost with the file.
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FileError = e.Message;
            }

            file = null;
        }
    }
}
