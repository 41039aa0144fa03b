namespace Quorvex.Engine.Storage;

/// <summary>How reading a file of the data folder ended.</summary>
public enum ReadOutcome
{
    /// <summary>Nothing is at the path.</summary>
    Missing,

    /// <summary>The bytes were read; whether they make sense is the caller's to judge.</summary>
    Read,

    /// <summary>It could not be opened or read (locked, no permission, an I/O error, not a regular file): not damage.</summary>
    Unreadable,
}

/// <summary>Why a file could not be read, in words a player can act on.</summary>
public enum UnreadableReason
{
    /// <summary>Another program holds it locked (a sync tool, a virus scanner, another copy of the game).</summary>
    Locked,

    /// <summary>The user may not read it.</summary>
    Forbidden,

    /// <summary>A folder, a pipe, a device or a socket sits at the file's name.</summary>
    NotAFile,

    /// <summary>The system reported an error reading it.</summary>
    Failed,
}

/// <summary>
/// Reads a whole small file, telling a file that cannot be opened or read apart from its content.
/// Something else may hold the file for a moment (a sync tool, a virus scanner), so opening is retried briefly.
/// </summary>
public static class StoredFileReader
{
    /// <summary>Waits between attempts to open a file that refuses it; short, since it blocks the frame.</summary>
    internal static ReadOnlySpan<int> RetryDelaysMs => [50, 100, 200];

    /// <param name="maxBytes">At most this many bytes plus one are read, so a caller sees a file that is too big.</param>
    public static ReadOutcome TryRead(string path, int maxBytes, out byte[] bytes, out string problem) =>
        TryRead(path, maxBytes, out bytes, out problem, out _);

    public static ReadOutcome TryRead(string path, int maxBytes, out byte[] bytes, out string problem, out UnreadableReason reason)
    {
        bytes = [];
        problem = "";
        reason = UnreadableReason.NotAFile;
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing:
                return ReadOutcome.Missing;
            case FileKind.Directory:
                problem = "It is a folder, not a file.";
                return ReadOutcome.Unreadable;
            case FileKind.Special:
                problem = "It is not a regular file (a pipe, a device or a socket).";
                return ReadOutcome.Unreadable;
        }

        for (var attempt = 0; ; attempt++)
        {
            try
            {
                bytes = ReadBounded(path, maxBytes);
                return ReadOutcome.Read;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return ReadOutcome.Missing;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                reason = e is UnauthorizedAccessException ? UnreadableReason.Forbidden
                    : e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021) ? UnreadableReason.Locked
                    : UnreadableReason.Failed;
                if (attempt >= RetryDelaysMs.Length)
                    return ReadOutcome.Unreadable;
                Thread.Sleep(RetryDelaysMs[attempt]);
            }
        }
    }

    private static byte[] ReadBounded(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[(int)Math.Min(stream.Length, maxBytes) + 1];
        var total = 0;
        while (total < buffer.Length)
        {
            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
                break;
            total += n;
        }

        return total == buffer.Length ? buffer : buffer[..total];
    }
}
