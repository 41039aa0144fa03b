namespace Quorvex.Engine.Storage;

/// <summary>The files of the data folder whose writes are watched (the log file watches itself).</summary>
public enum StoredFile
{
    Settings,
    Progress,
}
