namespace Quorvex.Engine;

/// <summary>The game as the executable sees it: started once on a ready engine, asked for its state and report fields.</summary>
public interface IGameApplication
{
    /// <summary>Builds the scene; the main loop runs frames afterwards.</summary>
    void Start(Engine engine);

    /// <summary>The name of the current application state's type, or null.</summary>
    string? StateName { get; }

    /// <summary>Adds the game's own fields to the open report object.</summary>
    void WriteReport(System.Text.Json.Utf8JsonWriter writer);

    /// <summary>
    /// The files of the data folder this game replaces atomically; what an interrupted write of one of them left
    /// behind is removed when the host holds the folder's lock, before the game starts.
    /// </summary>
    IReadOnlyList<string> DataFiles => [];

    /// <summary>The settings key under which the game remembers full screen, so the host can restore it at start; null for none.</summary>
    string? FullscreenSettingKey => null;

    /// <summary>
    /// Blocks until background work of the start that would race a measured frame (a code warm-up) has ended.
    /// A host that reports frame times calls it once the first screen is ready; nothing by default.
    /// </summary>
    void WaitForBackgroundStart()
    {
    }

    /// <summary>
    /// The last frame has run, whatever ended the loop (a quit, the window closed, a signal, the frame count):
    /// keep now, synchronously, what the session would keep had the player left properly. Called once, before
    /// the report and before the window closes; no frame runs after it.
    /// </summary>
    void OnQuit()
    {
    }
}
