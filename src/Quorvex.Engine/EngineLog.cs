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
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Write(LogLevel.Warning, $"Cannot write the log file {path}: {e.Message}");
            }
        }
    }

    public void Message(string text) => Write(LogLevel.Message, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An exception the engine absorbed: logged as an error with its stack.</summary>
    public void Exception(Exception e, string? context = null)
    {
        lock (gate)
            Exceptions++;
        Write(LogLevel.Error, context is null ? e.ToString() : context + ": " + e);
    }

    public void Write(LogLevel level, string text)
    {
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
            catch (IOException)
            {
                file = null;
            }

            if (WriteToConsole && level >= ConsoleLevel)
            {
                if (level == LogLevel.Message)
                    Console.Out.WriteLine(line);
                else
                    Console.Error.WriteLine(line);
            }
        }

        Written?.Invoke(level, text);
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
