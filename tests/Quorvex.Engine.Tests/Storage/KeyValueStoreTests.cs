using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-kv-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new() { WriteToConsole = false };

    public KeyValueStoreTests() => Directory.CreateDirectory(dir);

    private string FilePath => Path.Combine(dir, KeyValueStore.DefaultFileName);

    [Fact]
    public void Values_survive_a_restart_and_deleted_keys_stay_deleted()
    {
        var store = new KeyValueStore(FilePath, log);
        store.SetInt("Sound", 1);
        store.SetInt("Language", -3);
        store.SetInt("Best.Depth", int.MaxValue);
        store.SetInt("Gone", 7);
        store.DeleteKey("Gone");

        var reopened = new KeyValueStore(FilePath, log);

        Assert.Equal(1, reopened.GetInt("Sound"));
        Assert.Equal(-3, reopened.GetInt("Language"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Best.Depth"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal(42, reopened.GetInt("Missing", 42));
        Assert.Equal(0, log.Warnings);
    }

    [Theory]
    [InlineData("Sound=1\nLanguage=twelve\n")]
    [InlineData("Sound=1\nno equals sign here\n")]
    [InlineData("=5\n")]
    [InlineData("Sound=99999999999999\n")]
    public void A_damaged_file_gives_the_defaults_and_one_warning(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = new KeyValueStore(FilePath, log);

        Assert.Equal(5, store.GetInt("Sound", 5));
        Assert.Equal(1, log.Warnings);

        // The next change replaces the damaged file with a readable one.
        store.SetInt("Sound", 0);
        var reopened = new KeyValueStore(FilePath, new EngineLog { WriteToConsole = false });
        Assert.Equal(0, reopened.GetInt("Sound", 5));
    }

    [Fact]
    public void A_file_that_is_not_text_gives_the_defaults_and_one_warning()
    {
        File.WriteAllBytes(FilePath, [0xFF, 0xFE, 0x00, 0xC3, 0x28, 0x3D, 0x31]);

        var store = new KeyValueStore(FilePath, log);

        Assert.False(store.HasKey("Sound"));
        Assert.Equal(1, log.Warnings);
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
