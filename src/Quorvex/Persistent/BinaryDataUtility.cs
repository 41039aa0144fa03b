using Quorvex.Engine.Storage;

namespace Quorvex.Persistent;

/// <summary>Writes and reads the profile record in a file of the data folder.</summary>
public static class BinaryDataUtility
{
    /// <summary>
    /// Replaces the file as a whole: the stream goes to a temporary file that is flushed and then
    /// renamed over the old one, so an interrupted write leaves the previous profile intact. A file that
    /// could not be read in this process is never written over: the record is kept in memory and false returned.
    /// </summary>
    public static bool SaveData(DataFolder folder, string localPath, PlayerData data)
    {
        var bytes = PlayerDataWriter.Write(data);
        if (folder.Health.IsProtected(StoredFile.Progress))
        {
            folder.Hold(localPath, bytes);
            return false;
        }

        folder.Writer.Replace(folder.Combine(localPath), bytes);
        return true;
    }

    /// <summary>
    /// None when there is no file or its root is another class. A file whose bytes do not decode raises
    /// <see cref="InvalidDataException"/>; one that cannot be opened or read, <see cref="UnreadableFileException"/>.
    /// While the file is protected (it could not be read earlier) the copy held in memory is read instead.
    /// </summary>
    public static PlayerData? LoadData(DataFolder folder, string localPath)
    {
        if (folder.Health.IsProtected(StoredFile.Progress))
            return folder.TryGetHeld(localPath, out var held) ? PlayerDataReader.Read(held) : null;
        var path = folder.Combine(localPath);
        switch (StoredFileReader.TryRead(path, PlayerDataReader.MaxFileBytes, out var bytes, out var problem, out var reason))
        {
            case ReadOutcome.Missing:
                return null;
            case ReadOutcome.Unreadable:
                throw new UnreadableFileException(path, problem, reason);
        }

        return PlayerDataReader.Read(bytes);
    }
}
