/*
 * Fills the player page from the equipped components and leads from it to the item inspector.
 * OnShow loads the slots, then sums the component effects once and builds the parameter lines from
 * that one dictionary. The two public static methods hold the arithmetic and touch no panel, so
 * they can be called without one being open. A click on a slot swaps the page for an inspector on
 * that component's inventory index.
 */
using System.Globalization;
using Quorvex.Audio;
using Quorvex.Game;
using Quorvex.Items;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Menu;

/// <summary>
/// The drill as the next run will start it: the three equipped components and one line per parameter
/// with the value after their effects, computed here as the run computes it, without touching the live
/// parameter set.
/// </summary>
public sealed class PlayerPanelController : UtilityPanelController, IPlayerPanelListener
{
    public const string ParameterNameSeparator = ":   ";

    private readonly PlayerPanel playerPanel;

    public PlayerPanelController(MenuState menuState)
        : base(menuState)
    {
        playerPanel = utilityPanel.PlayerPanel;
    }

    public override string? HelpContentTranslationKey => "help.Player";

    public void OnAugerClick() => Inspect(player.CurrentAugerIndex);

    public void OnEngineClick() => Inspect(player.CurrentEngineIndex);

    public void OnPistonClick() => Inspect(player.CurrentPistonIndex);

    /// <summary>The summed effect fractions of the equipped auger, engine and piston, per parameter.</summary>
    public static Dictionary<DrillParameterAsset, float> SumAllComponentEffects(Player player)
    {
        // Keys are compared by reference, so a lookup finds a sum only with the very asset object
        // the effect targets. A parameter without effects gets no entry at all, which callers must
        // keep apart from a sum of 0.
        var sums = new Dictionary<DrillParameterAsset, float>(ReferenceEqualityComparer.Instance);
        SumComponentEffects(player.CurrentAuger, sums);
        SumComponentEffects(player.CurrentEngine, sums);
        SumComponentEffects(player.CurrentPiston, sums);
        return sums;
    }

    /// <summary>
    /// The value part of a parameter's line and its place on the colour scale (null: no colour).
    /// Without effects, the default; else the clamped value with the change or the limit it hit.
    /// </summary>
    public static (string Text, float? ColorLerp) ParameterLineValue(DrillParameterAsset parameter, float? sum)
    {
        if (sum is not { } s)
            return (parameter.FormatValue(parameter.DefaultValue), null);
        // Fractions are added first and scaled once, not compounded: effects of 0.1 and 0.2 on a
        // default of 50 give about 65, not 66.
        var raw = (1f + s) * parameter.DefaultValue;
        var value = parameter.ClampValue(raw);
        string note;
        // The clamp shows which limit was hit: with a raw value of 40 and a lower limit of 45, the
        // result 45 is above raw, so the note is the minimum.
        if (value > raw)
        {
            note = Translator.Translate("sui.Min");
        }
        else if (value < raw)
        {
            note = Translator.Translate("sui.Max");
        }
        else
        {
            note = parameter.FormatChange(parameter.DefaultValue, value);
        }

        // The colour follows the sign of the sum, not the clamped value. A sum of -0.2 counts as
        // better when the parameter is one where less is good.
        var better = (s > 0f && parameter.IsPositive) || (s < 0f && !parameter.IsPositive);
        return (parameter.FormatValue(value) + " (" + note + ")", better ? 1f : 0f);
    }

    protected override void OnShow()
    {
        utilityPanel.Title = Translator.Translate("sui.Player");
        playerPanel.SetVisible(true);
        LoadPlayer();
        playerPanel.listener = this;
    }

    protected override void OnHide()
    {
        playerPanel.listener = null;
        playerPanel.SetVisible(false);
    }

    private static void SumComponentEffects(DrillComponent component, Dictionary<DrillParameterAsset, float> to)
    {
        // An index without an effect is skipped rather than ending the loop, so effects after a
        // gap still count.
        for (var i = 0; i < component.MaxPossibleEffectsCount; i++)
        {
            if (!component.GetEffect(i, out var effect))
                continue;
            // Adds to an earlier entry, whether it came from another component or from this one.
            to[effect.Target] = to.TryGetValue(effect.Target, out var sum) ? sum + effect.Fraction : effect.Fraction;
        }
    }

    private void Inspect(int index)
    {
        menuState.ChangeUtilityPanel(new ItemInspectorPanelController(menuState, index, new PlayerPanelController(menuState)));
        PlaySound(AudioClipName.Panel);
    }

    private void LoadComponents()
    {
        playerPanel.AugerSlot.ContentIcon = player.CurrentAuger.Asset.Icon;
        playerPanel.AugerSlot.ContentText = Translator.Translate("cmn.Auger");
        playerPanel.EngineSlot.ContentIcon = player.CurrentEngine.Asset.Icon;
        playerPanel.EngineSlot.ContentText = Translator.Translate("cmn.Engine");
        playerPanel.PistonSlot.ContentIcon = player.CurrentPiston.Asset.Icon;
        playerPanel.PistonSlot.ContentText = Translator.Translate("cmn.Piston");
    }

    private void LoadPlayer()
    {
        LoadComponents();
        var lines = playerPanel.Attributes;
        // Lines are appended below, so without this reset a second showing would add them after
        // the old ones.
        lines.ResetElements();
        var sums = SumAllComponentEffects(player);
        var parameters = mainController.GameManager.DrillParametersInfo;
        for (var k = 0; k < DrillParametersInfo.ParameterTypesCount; k++)
        {
            var p = parameters.ParameterType(k);
            lines.StartCreatingLine();
            lines.AppendLine(p.TranslatedName + ParameterNameSeparator);
            // A missing entry must become null here. The 0 that TryGetValue leaves in s would give
            // the line a change note and a colour.
            var (text, lerp) = ParameterLineValue(p, sums.TryGetValue(p, out var s) ? s : null);
            if (lerp is { } colour)
                lines.AppendLine(text, colour);
            else
                lines.AppendLine(text);
            lines.FinishCreatingLine();
        }
    }
}
