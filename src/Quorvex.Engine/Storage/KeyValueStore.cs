using System.Globalization;
using System.Text;

namespace Quorvex.Engine.Storage;

/// <summary>
/// The persistent integer key/value store: one small text file of "key=value" lines. Each change is
/// written at once (atomically), so a crash never loses a setting the player changed. A damaged line is
/// skipped with a warning that names it and the other lines are kept; a file that is not text at all is
/// kept beside it under a new name, before anything replaces it, and gives the defaults.
/// </summary>
public sealed class KeyValueStore
{
    public const string DefaultFileName = "settings.kv";
    private const string SettingsHeader = "# Quorvex settings";

    /// <summary>A settings file that is not text is renamed to its name, this and the time it was found.</summary>
    public const string DamagedSuffix = ".damaged-";

    /// <summary>Far more than any settings file holds; a bigger one is not read into memory.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly EngineLog log;
    private readonly string header;
    private readonly string title;

    /// <param name="health">Where a failed write is reported (the data folder's); a store of its own when null.</param>
    /// <param name="header">The comment line the file starts with; the settings' one when null.</param>
    /// <param name="title">What the warnings call the file; "Settings file" when null.</param>
    public KeyValueStore(string? path, EngineLog log, StorageHealth? health = null, string? header = null, string? title = null)
    {
        this.title = title ?? "Settings file";
        FilePath = path;
        this.log = log;
        this.header = header ?? SettingsHeader;
        Health = health ?? new StorageHealth { Log = log };
        Load();
    }

    /// <summary>Where failed writes are noted and logged once.</summary>
    public StorageHealth Health { get; }

    /// <summary>Null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Where a file that was not text was moved when loading; null when none was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>False after a write failed; the values stay in memory.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The keys that begin with the prefix, in ordinal order.</summary>
    public IEnumerable<string> KeysStartingWith(string prefix)
    {
        foreach (var key in values.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
                yield return key;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ValidateKey(key);
        if (values.TryGetValue(key, out var old) && old == value && File.Exists(FilePath ?? ""))
            return;
        values[key] = value;
        Save();
    }

    /// <summary>Sets several keys with one write of the file, not one per key.</summary>
    public void SetInts(IEnumerable<KeyValuePair<string, int>> pairs)
    {
        var changed = false;
        foreach (var (key, value) in pairs)
        {
            ValidateKey(key);
            if (values.TryGetValue(key, out var old) && old == value)
                continue;
            values[key] = value;
            changed = true;
        }

        if (changed)
            Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            Save();
    }

    private static void ValidateKey(string key)
    {
        if (string.IsNullOrEmpty(key) || key.AsSpan().IndexOfAny("=\n\r#") >= 0 || char.IsWhiteSpace(key[0]) || char.IsWhiteSpace(key[^1]))
            throw new ArgumentException($"Invalid settings key \"{key}\".", nameof(key));
    }

    private void Load()
    {
        if (FilePath is null)
            return;
        string[] lines;
        switch (StoredFileReader.TryRead(FilePath, MaxFileBytes, out var bytes, out var problem, out var reason))
        {
            case ReadOutcome.Missing:
                return;
            case ReadOutcome.Unreadable:
                // Not damage: the settings may be fine, so they are used as defaults and never written over.
                Health.ReportUnreadable(StoredFile.Settings, FilePath, problem, reason);
                return;
        }

        if (bytes.Length > MaxFileBytes)
        {
            log.Warning($"{title} {FilePath} is more than {MaxFileBytes} bytes, more than settings can be; using defaults.");
            return;
        }

        try
        {
            // A text editor may have added a byte order mark; it is not part of the first line.
            var text = new UTF8Encoding(false, true).GetString(bytes);
            if (text.Contains('\0', StringComparison.Ordinal))
            {
                SetAside("it holds NUL bytes");
                return;
            }

            lines = text.TrimStart('\uFEFF').Split('\n');
        }
        catch (DecoderFallbackException)
        {
            // Not something a person wrote or the game could have: kept for whoever wants to look, as a damaged save is.
            SetAside("its bytes are not UTF-8");
            return;
        }

        // Each line stands alone: one that is damaged costs only its own setting.
        var damaged = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#')
                continue;
            var eq = line.IndexOf('=');
            if (eq <= 0 || !int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            {
                if (++damaged <= MaxLineWarnings)
                    log.Warning($"{title} {FilePath}, line {i + 1}: not a setting (key=whole number); that line is skipped, the others are kept.");
                continue;
            }

            values[line[..eq]] = v;
        }

        if (damaged > MaxLineWarnings)
            log.Warning($"{title} {FilePath}: {damaged - MaxLineWarnings} more lines that are not settings are skipped.");
    }

    /// <summary>Lines told one by one; a file of thousands of bad lines is not thousands of warnings.</summary>
    public const int MaxLineWarnings = 10;

    private void SetAside(string problem)
    {
        var path = FilePath!;
        try
        {
            path = AtomicFile.FollowLinks(path);
        }
        catch (IOException)
        {
            // A loop of links: the link itself is set aside.
        }

        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        var kept = path + DamagedSuffix + stamp;
        for (var n = 1; File.Exists(kept); n++)
            kept = path + DamagedSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{title} {FilePath} is not text ({problem}) and could not be set aside ({e.Message}); using defaults, and the next change of a setting replaces it.");
            return;
        }

        SetAsidePath = kept;
        log.Warning($"{title} {FilePath} is not text ({problem}); it is kept as {kept} and the defaults are used.");
    }

    private void Save()
    {
        if (FilePath is null)
            return;
        if (Health.IsProtected(StoredFile.Settings))
        {
            LastWriteSucceeded = false;
            return;
        }

        var text = new StringBuilder();
        text.Append(header).Append('\n');
        foreach (var pair in values)
            text.Append(pair.Key).Append('=').Append(pair.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        try
        {
            AtomicFile.WriteAllText(FilePath, text.ToString());
            LastWriteSucceeded = true;
            Health.ReportSuccess(StoredFile.Settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteSucceeded = false;
            Health.ReportFailure(StoredFile.Settings, FilePath, e);
        }
    }
}
