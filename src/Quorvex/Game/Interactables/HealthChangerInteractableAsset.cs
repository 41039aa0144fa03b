using System.Globalization;
using Quorvex.Audio;
using Quorvex.Engine.Data;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Game.Interactables;

/// <summary>Heals (positive health) or damages (negative) the drill.</summary>
[CreateAsset("Quorvex/InteractableAssets/HealthChanger", "HealthChangerInteractableAsset", "interactables")]
public sealed class HealthChangerInteractableAsset : InteractableAsset
{
    public const string HealthKey = "ita.Health";

    public float Health { get; init; } = 10f;

    public override bool Harms => Health < 0f;

    /// <summary>The log line: the label, then the health cut to a whole number with its sign.</summary>
    public string LogText => FormatLogText(Translator.Translate(HealthKey), Health);

    public static string FormatLogText(string label, float health) =>
        label + " " + (health > 0f ? "+" : "") + ((int)health).ToString(CultureInfo.InvariantCulture);

    public override void OnInteraction(GameState gameState)
    {
        gameState.controller.AudioManager.PlaySound(Health > 0f ? AudioClipName.Heal : AudioClipName.Damage);
        gameState.view.LogPanel.Log(CachedLogText(), Health < 0f ? LogColor.Negative : LogColor.Positive);
        gameState.ChangeHealth(Health);
    }

    // The text only changes with the language (the menu can switch it between runs): built again only when
    // the translated label is another string than the one it was built from.
    private string CachedLogText()
    {
        var label = Translator.Translate(HealthKey);
        if (logText is null || !ReferenceEquals(label, logLabel))
        {
            logLabel = label;
            logText = FormatLogText(label, Health);
        }

        return logText;
    }

    private string? logText;
    private string? logLabel;
}
