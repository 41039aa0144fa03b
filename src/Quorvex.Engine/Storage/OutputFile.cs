namespace Quorvex.Engine.Storage;

/// <summary>
/// Writes a file the user named on the command line (a report, a screenshot) to what the name points at:
/// through a symbolic link to its target, into a FIFO or a device as a stream. Only a regular file (or a
/// new one) is replaced atomically; a link or a device is never turned into a regular file. It writes only
/// into a folder that exists, so a mistyped report path leaves no folders behind (a screenshot's folder is
/// made by the renderer, for scripts that shoot into a folder of their own).
/// </summary>
public static class OutputFile
{
    /// <summary>Why a file could not be written at <paramref name="path"/>, or null; asked before a long run, not after it.</summary>
    public static string? Problem(string path)
    {
        string target;
        try
        {
            target = AtomicFile.FollowLinks(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }

        if (FileKinds.Of(target) == FileKind.Directory)
            return "it is a folder";
        var folder = Path.GetDirectoryName(target);
        return folder is null || Directory.Exists(folder) ? null : $"the folder {folder} does not exist";
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var target = AtomicFile.FollowLinks(path);
        switch (FileKinds.Of(target))
        {
            case FileKind.Directory:
                throw new IOException($"{path} is a folder.");
            case FileKind.Missing when Path.GetDirectoryName(target) is { } folder && !Directory.Exists(folder):
                throw new IOException($"the folder {folder} does not exist.");
            case FileKind.Special:
                // Opened as it is (no truncation, no rename): a pipe's reader or a device takes the stream.
                using (var stream = new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None))
                    stream.Write(bytes);
                return;
            default:
                AtomicFile.WriteAllBytes(target, bytes);
                return;
        }
    }
}
