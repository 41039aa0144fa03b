namespace Quorvex.Engine.Storage;

/// <summary>How taking the data folder's lock ended.</summary>
public enum LockOutcome
{
    Taken,

    /// <summary>Another process holds it: that process owns the folder's files.</summary>
    HeldElsewhere,

    /// <summary>The lock file cannot be made (a folder that cannot be written); the game goes on without it.</summary>
    Unavailable,
}

/// <summary>
/// One process per data folder: an exclusive lock on a file in it, held open for the whole process.
/// The operating system drops the lock when the process ends, however it ends, so a crash never leaves it stuck.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream stream;

    private DataFolderLock(FileStream stream)
    {
        this.stream = stream;
    }

    public static LockOutcome TryTake(DataFolder folder, out DataFolderLock? taken, out string problem)
    {
        taken = null;
        problem = "";
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
            var stream = new FileStream(folder.Combine(folder.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new DataFolderLock(stream);
            return LockOutcome.Taken;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            problem = e.Message;
            return LockOutcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return LockOutcome.Unavailable;
        }
    }

    // EWOULDBLOCK (Linux 11, macOS 35) from flock; a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => stream.Dispose();
}
