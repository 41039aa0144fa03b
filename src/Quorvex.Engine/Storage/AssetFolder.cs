namespace Quorvex.Engine.Storage;

/// <summary>The read-only designer data folder ("assets" beside the executable).</summary>
public sealed class AssetFolder
{
    public AssetFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>Resolves a relative asset path; refuses paths that leave the folder.</summary>
    public string Resolve(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootWithSlash = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal) && full != Root)
            throw new ArgumentException($"Asset path {MessageValue.Quote(relative)} leaves the assets folder.", nameof(relative));
        return full;
    }

    public bool Exists(string relative) => File.Exists(Resolve(relative));

    /// <summary>
    /// A text asset; throws <see cref="FileNotFoundException"/> naming the file, or <see cref="AssetFileException"/>
    /// when it is not text (see <see cref="TextAsset.Decode"/>).
    /// </summary>
    public string ReadText(string relative)
    {
        var path = Resolve(relative);
        if (!File.Exists(path))
            throw new FileNotFoundException($"Asset file not found: {MessageValue.FilePath(path)}", path);
        return TextAsset.Decode(File.ReadAllBytes(path), relative);
    }

    /// <summary>Finds the assets folder: beside the executable, else walking up from the working folder.</summary>
    public static AssetFolder Locate(string? explicitPath = null)
    {
        if (!string.IsNullOrEmpty(explicitPath))
            return new AssetFolder(explicitPath);
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside))
            return new AssetFolder(beside);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "data")))
                return new AssetFolder(candidate);
        }

        return new AssetFolder(beside);
    }
}
