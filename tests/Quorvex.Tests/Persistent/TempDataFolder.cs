/*
 * Creates a real data folder under the system's temporary path, with a GUID in its name so that
 * tests running side by side do not share files.
 */
using Quorvex.Engine.Storage;

namespace Quorvex.Tests.Persistent;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Folder = new DataFolder(Path.Combine(Path.GetTempPath(), "qx-tests-" + Guid.NewGuid().ToString("N")));
        Folder.Ensure();
    }

    public DataFolder Folder { get; }

    public string SavePath => Folder.Combine(Quorvex.Items.Player.LocalFilePath);

    /// <summary>
    /// Sorted by ordinal value, because the file system promises no order.
    /// </summary>
    public string[] Files() => Directory.GetFiles(Folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A failed clean-up must not fail a test that passed, so an IOException is ignored.
        try
        {
            Directory.Delete(Folder.Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
