namespace Quorvex.Engine.Storage;

/// <summary>The per-application persistent data folder.</summary>
public sealed class DataFolder
{
    public const string EnvironmentVariable = "QUORVEX_DATA_DIR";

    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>Which of its files could not be written in this process.</summary>
    public StorageHealth Health { get; } = new();

    /// <summary>
    /// --data-dir wins, then QUORVEX_DATA_DIR, then the platform's local application data
    /// ($XDG_DATA_HOME or ~/.local/share on Linux) with "Quorvex" under it.
    /// </summary>
    public static DataFolder Resolve(string? commandLine, string applicationName = "Quorvex")
    {
        if (!string.IsNullOrWhiteSpace(commandLine))
            return new DataFolder(commandLine);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
            return new DataFolder(env);
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return new DataFolder(System.IO.Path.Combine(root, applicationName));
    }

    public string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    public bool Exists(string fileName) => File.Exists(Combine(fileName));

    /// <summary>Creates the folder if needed; false when it cannot be created.</summary>
    public bool Ensure()
    {
        try
        {
            Directory.CreateDirectory(Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
