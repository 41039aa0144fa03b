using System.Globalization;
using System.Reflection.Metadata.Ecma335;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Scene;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Localization;

namespace Quorvex.Core;

/// <summary>
/// The designer-time rules, run by --validate and again at every start-up before the scene wakes: data
/// that validation calls an error is refused, with the message that names its file.
/// </summary>
public static class DesignerChecks
{
    /// <summary>
    /// The keys the game's code asks the translator for: its string literals of the code's key families,
    /// read from the game assembly's own metadata (the data's keys are collected from the data).
    /// </summary>
    public static IReadOnlyList<string> CodeKeys => LazyCodeKeys.Value;

    // Read once from the assembly's metadata, which never changes: a read-only table once made.
    private static readonly Lazy<IReadOnlyList<string>> LazyCodeKeys = new(ReadCodeKeys);

    private static unsafe List<string> ReadCodeKeys()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        if (!System.Reflection.Metadata.AssemblyExtensions.TryGetRawMetadata(typeof(DesignerChecks).Assembly, out var blob, out var length))
            return [];
        var reader = new System.Reflection.Metadata.MetadataReader(blob, length);
        var handle = System.Reflection.Metadata.Ecma335.MetadataTokens.UserStringHandle(1);
        var size = reader.GetHeapSize(System.Reflection.Metadata.Ecma335.HeapIndex.UserString);
        while (!handle.IsNil && System.Reflection.Metadata.Ecma335.MetadataTokens.GetHeapOffset(handle) < size)
        {
            var text = reader.GetUserString(handle);
            if (IsCodeKey(text))
                keys.Add(text);
            handle = reader.GetNextHandle(handle);
        }

        return keys.ToList();
    }

    private static bool IsCodeKey(string text)
    {
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0 || dot == text.Length - 1 || text.AsSpan(0, dot) is not ("sui" or "stm" or "ita" or "help" or "tier" or "cmn"))
            return false;
        foreach (var c in text.AsSpan(dot + 1))
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                return false;
        }

        return true;
    }

    /// <summary>Runs every scene component's rules; each message starts with the file and the object.</summary>
    public static void RunScene(IEnumerable<GameObject> roots, SceneLoader loader, EngineLog log)
    {
        foreach (var root in roots)
        {
            foreach (var check in root.GetComponentsInChildren<IDesignerValidation>(includeInactive: true))
            {
                var component = (Component)check;
                var where = $"{loader.FileOf(component) ?? "scene"}: {component.GameObject.Path}.{component.GetType().Name}";
                using var named = new EngineLog { WriteToConsole = false };
                named.Written += (level, text) => log.Write(level, $"{where}: {text}");
                check.OnValidate(named);
            }
        }
    }

    /// <summary>Every key the code and the designer data ask for, each once, in a stable order.</summary>
    public static List<string> KeysAskedFor(IEnumerable<DataAsset> assets, IEnumerable<GameObject> roots)
    {
        var keys = new SortedSet<string>(CodeKeys, StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            if (asset is ITranslationKeySource source)
                keys.UnionWith(source.TranslationKeys);
            if (asset is DrillParameterAsset p)
                keys.Add(p.NameKey);
            if (asset is CollectableAsset c)
                keys.Add(c.NameKey);
            if (asset is InteractableAsset { HasTip: true } i)
                keys.Add("tip." + i.Name);
        }

        foreach (var root in roots)
        {
            foreach (var source in root.GetComponentsInChildren<ITranslationKeySource>(includeInactive: true))
                keys.UnionWith(source.TranslationKeys);
        }

        return keys.ToList();
    }

    /// <summary>Whether the translator reads the table in both languages without stopping.</summary>
    public static bool TableReads(Quorvex.Engine.Storage.TextAsset table)
    {
        try
        {
            foreach (var language in (ReadOnlySpan<TranslationLanguage>)[TranslationLanguage.En, TranslationLanguage.Pl])
            {
                using var quiet = new EngineLog { WriteToConsole = false };
                var store = new Quorvex.Engine.Storage.KeyValueStore(null, quiet);
                store.SetInt(Translator.LanguageKey, (int)language);
                new Translator().Prepare(table, store, quiet);
            }

            return true;
        }
        catch (TranslationFileException)
        {
            return false;
        }
        finally
        {
            Translator.Reset();
        }
    }

    /// <summary>
    /// The table as the player would read it, in both languages: entries at all, a text for every key asked
    /// for, no language column left empty. Its structure (field counts, repeated keys) is the translator's
    /// own check. Messages name the file and the line.
    /// </summary>
    public static void RunTable(string file, string text, IReadOnlyCollection<string> asked, EngineLog log)
    {
        var lines = text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None);
        var header = lines[0].Split(';');
        var rows = new Dictionary<string, (string[] Fields, int Line)>(StringComparer.Ordinal);
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0 || lines[i][0] == '/')
                continue;
            var fields = lines[i].Split(';');
            if (fields.Length == header.Length)
                rows.TryAdd(fields[0], (fields, i + 1));
        }

        if (rows.Count == 0)
        {
            log.Error($"{file}: the table has no entries, only its header.");
            return;
        }

        foreach (var language in (ReadOnlySpan<string>)["en", "pl"])
        {
            var column = Array.IndexOf(header, language, 1);
            if (column < 1)
            {
                log.Error($"{file}, line 1: the header has no {MessageValue.Quote(language)} column.");
                continue;
            }

            if (rows.Values.All(r => r.Fields[column].Length == 0))
            {
                log.Error($"{file}: the {MessageValue.Quote(language)} column is empty.");
                continue;
            }

            foreach (var key in asked)
            {
                if (!rows.TryGetValue(key, out var row))
                {
                    if (language == "en")
                        log.Error($"{file}: no line for the key {MessageValue.Quote(key)}, which the game asks for.");
                }
                else if (row.Fields[column].Length == 0)
                {
                    log.Error(string.Create(CultureInfo.InvariantCulture, $"{file}, line {row.Line}: the key {MessageValue.Quote(key)} has no {MessageValue.Quote(language)} text."));
                }
            }
        }
    }
}
