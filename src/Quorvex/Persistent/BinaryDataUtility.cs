using Quorvex.Engine.Storage;

namespace Quorvex.Persistent;

/// <summary>Writes and reads the profile record in a file of the data folder.</summary>
public static class BinaryDataUtility
{
    /// <summary>
    /// Replaces the file as a whole: the stream goes to a temporary file that is flushed and then
    /// renamed over the old one, so an interrupted write leaves the previous profile intact.
    /// </summary>
    public static void SaveData(DataFolder folder, string localPath, PlayerData data)
    {
        var bytes = PlayerDataWriter.Write(data);
        AtomicFile.WriteAllBytes(folder.Combine(localPath), bytes);
    }

    /// <summary>
    /// None when there is no file or its root is another class. A file that cannot be read raises
    /// <see cref="InvalidDataException"/> (or an <see cref="IOException"/> when it cannot be opened).
    /// </summary>
    public static PlayerData? LoadData(DataFolder folder, string localPath)
    {
        var path = folder.Combine(localPath);
        if (!File.Exists(path))
            return null;
        return PlayerDataReader.Read(ReadBounded(path));
    }

    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > PlayerDataReader.MaxFileBytes)
            throw new InvalidDataException($"The file is {stream.Length} bytes, more than a profile can be.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
