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
}
