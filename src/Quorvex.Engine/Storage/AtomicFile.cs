namespace Quorvex.Engine.Storage;

/// <summary>
/// Durable replacement of a file: write a temporary file beside it, flush it to disk, rename it over
/// the target, then flush the folder. A failure at any step leaves the old file as it was. A symbolic link
/// (a save kept in a synced or backed-up folder) is followed: its target is replaced in the target's own
/// folder and the link stays as it is.
/// </summary>
public sealed class AtomicFile
{
    private readonly Action<string>? beforeRename;

    /// <param name="beforeRename">Called with the temporary file's path once it is written, before it replaces
    /// the target; an exception from it fails the write there (how tests simulate a disk that fails).</param>
    public AtomicFile(Action<string>? beforeRename = null)
    {
        this.beforeRename = beforeRename;
    }

    /// <summary>Writes with no seam; it holds no state, so one is shared.</summary>
    public static AtomicFile Plain { get; } = new();

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Plain.Replace(path, bytes);

    public static void WriteAllText(string path, string text) => Plain.ReplaceText(path, text);

    /// <summary>Replaces the file's contents as a whole.</summary>
    public void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var named = Path.GetFullPath(path);
        var full = FollowLinks(named);

        // Only the named file's own folder is made: a link's folder that is missing (a drive not mounted) fails the write.
        if (full == named)
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var folder = Path.GetDirectoryName(full)!;
        var temp = Path.Combine(folder, TemporaryName(Path.GetFileName(full), Environment.ProcessId));
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            beforeRename?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        FlushFolder(folder);
    }

    /// <summary>What the path names once its symbolic links (a chain of them too) are followed; a link whose target does not exist yet gives that target.</summary>
    public static string FollowLinks(string path)
    {
        var current = Path.GetFullPath(path);
        for (var hops = 0; hops < 40; hops++)
        {
            string? next;
            try
            {
                next = new FileInfo(current).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return current;
            }

            if (next is null)
                return current;
            current = Path.GetFullPath(next, Path.GetDirectoryName(current)!);
        }

        throw new IOException($"{path}: too many levels of symbolic links.");
    }

    /// <summary>The temporary file a write of the named file goes through: ".NAME.PID.tmp".</summary>
    public static string TemporaryName(string fileName, int processId) =>
        "." + fileName + "." + processId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";

    /// <summary>Whether a file name is one of <see cref="TemporaryName"/>'s for the named file, of any process.</summary>
    public static bool IsTemporaryName(string name, string fileName)
    {
        var prefix = "." + fileName + ".";
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".tmp", StringComparison.Ordinal))
            return false;
        var id = name.AsSpan(prefix.Length, name.Length - prefix.Length - 4);
        if (id.Length == 0)
            return false;
        foreach (var c in id)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }

        return true;
    }

    public void ReplaceText(string path, string text) =>
        Replace(path, System.Text.Encoding.UTF8.GetBytes(text));

    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        try
        {
            using var handle = File.OpenHandle(folder, FileMode.Open, FileAccess.Read);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Not every file system lets a folder be flushed; the rename itself is still atomic.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leave it; the next write uses the same name and truncates it.
        }
    }
}
