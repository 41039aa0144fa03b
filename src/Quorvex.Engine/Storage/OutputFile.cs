namespace Quorvex.Engine.Storage;

/// <summary>
/// Writes a file the user named on the command line (a report, a screenshot) to what the name points at:
/// through a symbolic link to its target, into a FIFO or a device as a stream. Only a regular file (or a
/// new one) is replaced atomically; a link or a device is never turned into a regular file.
/// </summary>
public static class OutputFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var target = AtomicFile.FollowLinks(path);
        switch (FileKinds.Of(target))
        {
            case FileKind.Directory:
                throw new IOException($"{path} is a folder.");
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
