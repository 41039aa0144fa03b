using System.Globalization;
using Quorvex.Engine;
using Quorvex.Engine.Storage;
using Quorvex.Items;

namespace Quorvex.Persistent;

/// <summary>
/// The profile's save file in the data folder: reading it into a <see cref="Player"/> (a file that cannot
/// be used is set aside with a notice) and writing one back, with the folder's health kept up to date.
/// The profile itself only converts to and from its <see cref="PlayerData"/> record.
/// </summary>
public static class ProfileFile
{
    /// <summary>A damaged save is renamed to its name, this and the time it was found.</summary>
    public const string DamagedSuffix = ".damaged-";

    /// <summary>
    /// The stored profile; none when there is no file. A file that is damaged, not ours, or names ids
    /// the catalogue lacks is kept beside the original name, logged and noted, and gives none too.
    /// </summary>
    public static Player? Load(DataFolder dataFolder, ItemCatalog catalog, SaveNotices notices, EngineLog log)
    {
        var path = dataFolder.Combine(Player.LocalFilePath);
        string reason;
        try
        {
            var data = BinaryDataUtility.LoadData(dataFolder, Player.LocalFilePath);
            if (data is not null)
                return ProfileRecord.FromData(data, catalog, mend =>
                {
                    if (notices.TryMarkMendTold(path, mend))
                        log.Warning(mend);
                });

            // Nothing on disk, or only a profile held in memory that was never saved.
            if (dataFolder.Health.IsProtected(StoredFile.Progress) || FileKinds.Of(path) == FileKind.Missing)
                return null;

            // The next save would replace it, so it is kept like a damaged one.
            reason = "The file does not hold a profile.";
        }
        catch (UnreadableFileException e)
        {
            // Locked, forbidden or not a file: the bytes were never seen, so it is left exactly as it is.
            dataFolder.Health.ReportUnreadable(StoredFile.Progress, path, e.Problem, e.Reason);
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }

        SetAside(path, reason, notices, log);
        return null;
    }

    /// <summary>
    /// Writes the profile. A folder that cannot be written does not stop the game: the failure is logged
    /// once and noted in the folder's <see cref="DataFolder.Health"/>; false then. A save file that could
    /// not be read in this process is not written over; the profile is kept in memory (false too).
    /// </summary>
    public static bool Save(Player player, DataFolder dataFolder)
    {
        try
        {
            if (!BinaryDataUtility.SaveData(dataFolder, Player.LocalFilePath, ProfileRecord.ToData(player)))
                return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dataFolder.Health.ReportFailure(StoredFile.Progress, dataFolder.Combine(Player.LocalFilePath), e);
            return false;
        }

        dataFolder.Health.ReportSuccess(StoredFile.Progress);
        return true;
    }

    private static void SetAside(string path, string reason, SaveNotices notices, EngineLog log)
    {
        var now = DateTime.UtcNow;
        var stamp = now.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);

        // Through a link, the damaged file itself is kept beside it; the link stays for the next save to write through.
        var target = path;
        try
        {
            target = AtomicFile.FollowLinks(path);
        }
        catch (IOException)
        {
            // A loop of links: the link itself is set aside.
        }

        var kept = target + DamagedSuffix + stamp;
        for (var n = 1; File.Exists(kept); n++)
            kept = target + DamagedSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(target, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The unreadable save file {path} could not be set aside: {e.Message}");
            if (notices.TryMarkUnmovedTold(path))
                notices.Add(new SaveNotice(path, null, reason, now));
            return;
        }

        log.Error($"The save file {path} could not be read ({reason}); it is kept as {kept} and a new profile is used.");
        notices.Add(new SaveNotice(path, kept, reason, now));
    }
}
