/*
 * Writes damaged or extreme files to a temporary directory, opens a KeyValueStore on them, and
 * checks its warnings and values. The seed file is made by the store itself, then damaged by
 * Mutator. After opening, the tests set a value and open a second store on the same path, which
 * shows what really reached the disk. Open turns any exception from the constructor into a failure
 * that names the case.
 */
using System.Text;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Hardening;

/// <summary>
/// A damaged settings file never stops the game: the store opens with what it can read or with the
/// defaults, says so at most once a line (and once for lines past the ones it names), and its next write
/// leaves a file that reads back the same.
/// </summary>
public sealed class KeyValueStoreFuzzTests : IDisposable
{
    private static readonly string[] Keys = ["QXLK", "Sound", "Music", "Best.Depth", "Tutorial"];

    /// <summary>
    /// The random part keeps test instances, and parallel runs on one machine, out of each other's
    /// files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-kvfuzz-" + Guid.NewGuid().ToString("N"));

    public KeyValueStoreFuzzTests() => Directory.CreateDirectory(dir);

    private string FilePath => Path.Combine(dir, KeyValueStore.DefaultFileName);

    private static byte[] ValidFile()
    {
        var log = new EngineLog { WriteToConsole = false };
        var path = Path.Combine(Path.GetTempPath(), "qx-kvseed-" + Guid.NewGuid().ToString("N"), KeyValueStore.DefaultFileName);
        var store = new KeyValueStore(path, log);
        // Gives -3, 7916, 15835, 23754 and 31673, so the seed holds a negative number as well as
        // longer ones.
        for (var i = 0; i < Keys.Length; i++)
            store.SetInt(Keys[i], (i * 7919) - 3);
        // Nothing here creates the directory or asks for a save: this read relies on SetInt having
        // done both before it returned.
        var bytes = File.ReadAllBytes(path);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        return bytes;
    }

    [Fact]
    public void Mutated_files_open_with_at_most_one_warning_a_line_and_write_back_a_readable_file()
    {
        var mutator = new Mutator(7301);
        var seed = ValidFile();
        for (var i = 0; i < 1500; i++)
        {
            // Damage starts afresh from the seed each time, but the random sequence runs on, so
            // case i can be repeated only by running the loop from 0.
            var bytes = mutator.Mutate(seed);
            File.WriteAllBytes(FilePath, bytes);
            var log = new EngineLog { WriteToConsole = false };

            var store = Open(log, bytes, i);

            // One more than the newlines, to count a last line without one; an empty file counts
            // as one line and may warn once.
            var lines = bytes.Count(b => b == (byte)'\n') + 1;
            Assert.True(log.Warnings <= Math.Min(lines, KeyValueStore.MaxLineWarnings + 1), $"case {i}: {log.Warnings} warnings for {lines} lines");
            Assert.Equal(0, log.Errors);
            store.SetInt("Fuzz", i);
            var reopenedLog = new EngineLog { WriteToConsole = false };
            var reopened = new KeyValueStore(FilePath, reopenedLog);
            // The write must not carry damaged lines over, so the second store has nothing to warn
            // about.
            Assert.True(reopenedLog.Warnings == 0, $"case {i}: the store's own file is damaged");
            Assert.Equal(i, reopened.GetInt("Fuzz"));
            // The fallback int.MinValue tells a lost key from a stored 0, so both stores must
            // agree on which keys survived too.
            foreach (var key in Keys)
                Assert.Equal(store.GetInt(key, int.MinValue), reopened.GetInt(key, int.MinValue));
        }
    }

    [Theory]
    [InlineData("huge line")]
    [InlineData("long key")]
    [InlineData("many lines")]
    [InlineData("random bytes")]
    [InlineData("oversized file")]
    public void Extreme_files_give_values_or_defaults_without_failing(string kind)
    {
        // Seeded by the name's length, which is the same on every run, unlike a string's hash code
        // in .NET.
        var random = new Random(kind.Length);
        byte[] bytes = kind switch
        {
            "huge line" => Encoding.UTF8.GetBytes("Sound=1\n" + new string('7', 2_000_000) + "\n"),
            "long key" => Encoding.UTF8.GetBytes(new string('k', 100_000) + "=5\nSound=1\n"),
            "many lines" => Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 50_000).Select(n => $"Key{n}={n}\n"))),
            "random bytes" => RandomBytes(random, 300_000),
            _ => Encoding.UTF8.GetBytes("Sound=1\n#" + new string(' ', 8 * 1024 * 1024) + "\n"),
        };
        File.WriteAllBytes(FilePath, bytes);
        var log = new EngineLog { WriteToConsole = false };

        var store = Open(log, bytes, 0);

        Assert.True(log.Warnings <= KeyValueStore.MaxLineWarnings + 1, $"{log.Warnings} warnings");
        // Sound=1 is the first line of the oversized file, so its absence shows that a file over
        // the limit is not read even in part.
        if (bytes.Length > KeyValueStore.MaxFileBytes)
            Assert.False(store.HasKey("Sound"));
        store.SetInt("Sound", 0);
        // The fallback 5 differs from the stored 0, so a lost write cannot pass for success.
        Assert.Equal(0, new KeyValueStore(FilePath, log).GetInt("Sound", 5));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_keeps_its_values()
    {
        // What a text editor leaves when a player changes a setting by hand.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("# Quorvex settings\nSound=0\nQXLK=1\n")]);
        var log = new EngineLog { WriteToConsole = false };

        var store = new KeyValueStore(FilePath, log);

        // A mark left on the first line would hide its # and make the comment look like a damaged
        // entry.
        Assert.Equal(0, log.Warnings);
        Assert.Equal((0, 1), (store.GetInt("Sound", 5), store.GetInt("QXLK")));
    }

    private KeyValueStore Open(EngineLog log, byte[] bytes, int i)
    {
        try
        {
            return new KeyValueStore(FilePath, log);
        }
        catch (Exception e)
        {
            Assert.Fail($"case {i} ({bytes.Length} bytes): {e}");
            // Assert.Fail has already thrown; the compiler still needs this path to end without a
            // return value.
            throw;
        }
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var b = new byte[count];
        random.NextBytes(b);
        return b;
    }

    /// <summary>
    /// xUnit calls this after each test case, failed ones included; recursive because the settings
    /// file is still inside.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);
}
