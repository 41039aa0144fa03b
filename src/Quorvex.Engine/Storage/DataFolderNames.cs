namespace Quorvex.Engine.Storage;

/// <summary>
/// What a game calls its data folder: the folder's name under the platform's application data, the
/// environment variable that points elsewhere, and the lock file that keeps it to one process.
/// </summary>
public sealed record DataFolderNames(string ApplicationName, string EnvironmentVariable, string LockFileName);
