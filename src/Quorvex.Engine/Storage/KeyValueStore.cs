using System.Globalization;
using System.Text;

namespace Quorvex.Engine.Storage;

/// <summary>
/// The persistent integer key/value store: one small text file of "key=value" lines. Each change is
/// written at once (atomically), so a crash never loses a setting the player changed. A damaged file
/// gives the defaults and one warning.
/// </summary>
public sealed class KeyValueStore
{
    public const string DefaultFileName = "settings.kv";
    private const string Header = "# Quorvex settings";

    /// <summary>Far more than any settings file holds; a bigger one is not read into memory.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly EngineLog log;

    /// <param name="health">Where a failed write is reported (the data folder's); a store of its own when null.</param>
    public KeyValueStore(string? path, EngineLog log, StorageHealth? health = null)
    {
        FilePath = path;
        this.log = log;
        Health = health ?? new StorageHealth { Log = log };
        Load();
    }

    /// <summary>Where failed writes are noted and logged once.</summary>
    public StorageHealth Health { get; }

    /// <summary>Null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>False after a write failed; the values stay in memory.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ValidateKey(key);
        if (values.TryGetValue(key, out var old) && old == value && File.Exists(FilePath ?? ""))
            return;
        values[key] = value;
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
            log.Warning($"Settings file {FilePath} is more than {MaxFileBytes} bytes, more than settings can be; using defaults.");
            return;
        }

        try
        {
            // A text editor may have added a byte order mark; it is not part of the first line.
            var text = new UTF8Encoding(false, true).GetString(bytes);
            lines = text.TrimStart('\uFEFF').Split('\n');
        }
        catch (DecoderFallbackException e)
        {
            log.Warning($"Settings file {FilePath} cannot be read ({e.Message}); using defaults.");
            return;
        }

        var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#')
                continue;
            var eq = line.IndexOf('=');
            if (eq <= 0 || !int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            {
                log.Warning($"Settings file {FilePath} is damaged at line {i + 1}; using defaults.");
                return;
            }

            parsed[line[..eq]] = v;
        }

        foreach (var pair in parsed)
            values[pair.Key] = pair.Value;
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
        text.Append(Header).Append('\n');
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
