/*
 * Checks the wording, rounding and colour position of the parameter and effect lines, mostly by
 * calling the static formatters of the player and inspector controllers with parameters made up in
 * the test. A `MenuScreen` is built for each test, as it brings the translations, the shipped
 * parameters and a player to equip. The current culture is switched to the invariant one for the
 * duration, so that the expected texts can use a decimal point.
 */
using System.Globalization;
using Quorvex.Game;
using Quorvex.Items;
using Quorvex.Menu;
using Quorvex.Tests.Localization;

namespace Quorvex.Tests.Menu;

/// <summary>The texts and colours of the loadout and inspector lines; needs the real translation table.</summary>
public sealed class MenuLineFormatTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the culture from before
    /// the switch, for `Dispose` to restore.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly MenuScreen menu;

    public MenuLineFormatTests()
    {
        // Set before the menu is created, so that texts formatted during its start already use the
        // invariant culture.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        menu = new MenuScreen();
    }

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the culture
    /// does not leak into other tests.
    /// </summary>
    public void Dispose()
    {
        menu.Dispose();
        CultureInfo.CurrentCulture = culture;
    }

    /// <summary>
    /// With a default of 10, a sum of 0.1 gives 11.00. A sum of 0.5 would give 15 and is held at
    /// 12, -0.6 would give 4 and is held at 5, and then the limit replaces the change. The colour
    /// is 1 when the value moves the good way, which is down for a parameter that is not positive,
    /// and 0 otherwise, including no change at all.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true, "11.00 (+1.00)", 1f)]
    [InlineData(0.5f, true, "12.00 (max)", 1f)]
    [InlineData(-0.6f, true, "5.00 (min)", 0f)]
    [InlineData(0.1f, false, "11.00 (+1.00)", 0f)]
    [InlineData(-0.6f, false, "5.00 (min)", 1f)]
    [InlineData(0f, true, "10.00 (0.00)", 0f)]
    public void A_parameter_line_shows_the_clamped_value_with_its_change_or_limit(float sum, bool positive, string text, float lerp)
    {
        var parameter = new DrillParameterAsset { DefaultValue = 10f, MinValue = 5f, MaxValue = 12f, IsPositive = positive };
        var line = PlayerPanelController.ParameterLineValue(parameter, sum);
        Assert.Equal(text, line.Text);
        Assert.Equal(lerp, line.ColorLerp);
    }

    [Fact]
    public void Every_shipped_parameter_s_shown_value_is_its_shown_default_plus_its_shown_change()
    {
        // Rounded apart, 93.5 over a default of 100 read "94 (-7)"; the change is what the two shown numbers differ by.
        var number = new System.Text.RegularExpressions.Regex(@"^(?<value>-?[0-9]+(\.[0-9]+)?)[^(]*\((?<change>[-+]?[0-9]+(\.[0-9]+)?)[^)]*\)$");
        // The pattern wants a number inside the brackets, so limit lines do not match. Units after
        // either number are skipped.
        var parameters = menu.Game.Controller.GameManager.DrillParametersInfo;
        var checkedLines = 0;
        for (var k = 0; k < DrillParametersInfo.ParameterTypesCount; k++)
        {
            var p = parameters.ParameterType(k);
            var shownDefault = decimal.Parse(System.Text.RegularExpressions.Regex.Match(p.FormatValue(p.DefaultValue), @"^-?[0-9]+(\.[0-9]+)?").Value, CultureInfo.InvariantCulture);
            // Runs from -0.95 to 2.0 in thousandths. Counting in whole numbers avoids a rounding
            // error that grows with each step.
            for (var step = -950; step <= 2000; step++)
            {
                var text = PlayerPanelController.ParameterLineValue(p, step / 1000f).Text;
                var m = number.Match(text);
                if (!m.Success)
                    continue; // at a limit: "(max)", "(min)"
                var value = decimal.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture);
                var change = decimal.Parse(m.Groups["change"].Value, CultureInfo.InvariantCulture);
                // Decimals make the comparison exact; floats could differ in the last digits even
                // when the shown numbers agree.
                Assert.True(value - shownDefault == change, $"{p.Name}: \"{text}\" over a shown default of {shownDefault}");
                checkedLines++;
            }
        }

        // Lines that do not match are skipped, so without this count the test would pass even if
        // none had matched.
        Assert.True(checkedLines > 1000, $"{checkedLines} lines checked");
    }

    [Fact]
    public void A_parameter_without_effects_shows_its_default_uncoloured()
    {
        var parameter = new DrillParameterAsset { DefaultValue = 4f, MinValue = 1f, MaxValue = 9f };
        // No effect (null) differs from effects that add up to 0: null gives the bare default
        // without a colour, while 0 gives "(0.00)" and the colour position 0.
        Assert.Equal(("4.00", (float?)null), PlayerPanelController.ParameterLineValue(parameter, null));
    }

    [Fact]
    public void Effects_of_two_equipped_components_on_one_parameter_are_summed()
    {
        var target = new DrillParameterAsset { DefaultValue = 10f, MinValue = 0f, MaxValue = 100f };
        // With a minimum of 0 and an effectiveness of 100, each component gives exactly the
        // fraction passed in.
        DrillComponentAsset Kind(DrillComponentType type, float fraction) => new()
        {
            ComponentType = type,
            EffectFactories = [new DrillComponentEffectFactory { Target = target, MinFraction = 0f, MaxFraction = fraction }],
        };

        var player = menu.Player;
        player.AddInventoryItem(Kind(DrillComponentType.Engine, 0.2f).CreateComponent(100));
        player.AddInventoryItem(Kind(DrillComponentType.Piston, -0.05f).CreateComponent(100));
        // The two new components follow the three starting ones, at indexes 3 and 4. Both must be
        // equipped for the sum 0.2 - 0.05 = 0.15.
        player.CurrentEngineIndex = 3;
        player.CurrentPistonIndex = 4;
        var sums = PlayerPanelController.SumAllComponentEffects(player);
        Assert.Equal(0.15f, sums[target], 5);
    }

    /// <summary>
    /// A gain gets an explicit plus, a loss keeps its minus, and zero has no sign.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 50, "+0.25 (50%)")]
    [InlineData(-1.5f, 70, "-1.50 (70%)")]
    [InlineData(0f, 30, "0.00 (30%)")]
    public void An_effect_value_carries_its_sign_and_effectiveness(float value, int effectiveness, string text)
    {
        Assert.Equal(text, ItemInspectorPanelController.FormatEffectLineValue(value, effectiveness));
    }

    /// <summary>
    /// An effect is good when its direction suits the parameter. Good rolls climb from the middle,
    /// so 50 lies at 0.5 + 0.25 = 0.75, and bad ones fall to 0.25. At effectiveness 0 a bad effect
    /// does no harm and gets the best colour, while a good one gets none. 150 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(true, true, 50, 0.75f)]
    [InlineData(true, true, 100, 1f)]
    [InlineData(true, false, 50, 0.25f)]
    [InlineData(false, false, 100, 1f)]
    [InlineData(true, false, 0, 1f)]
    [InlineData(true, true, 0, null)]
    [InlineData(true, true, 150, 1f)]
    public void An_effect_lies_on_the_colour_scale_by_how_good_a_roll_is(bool positive, bool increasive, int effectiveness, float? lerp)
    {
        Assert.Equal(lerp, ItemInspectorPanelController.EffectColorLerp(positive, increasive, effectiveness));
    }

    [Fact]
    public void The_inspector_line_of_a_five_default_parameter_at_half_effectiveness_reads_plus_a_quarter()
    {
        var target = new DrillParameterAsset { DefaultValue = 5f, MinValue = 0f, MaxValue = 10f, IsPositive = true, NameTranslationKey = "Speed" };
        var kind = new DrillComponentAsset
        {
            ComponentType = DrillComponentType.Engine,
            EffectFactories =
            [
                new DrillComponentEffectFactory { Target = target, MinFraction = 0f, MaxFraction = 0.1f },
                new DrillComponentEffectFactory { Target = target, MinFraction = 0f, MaxFraction = -0.1f },
            ],
        };
        // The effectiveness values belong to the effects in order: 50 for the raising one, 0 for
        // the lowering one.
        menu.Player.AddInventoryItem(kind.CreateComponent([50, 0]));
        menu.Click("InventoryButton");
        menu.Click(MenuScreen.Grid + "3");
        var lines = menu.Panel.ItemInspectorPanel.Attributes;
        var name = target.TranslatedName;
        // Half of the fraction 0.1 is 0.05, and 0.05 of the default 5 is 0.25.
        Assert.Equal(name + ":   <color=#" + lines.ColorHex(0.75f) + ">+0.25 (50%)</color>", lines.Elements[0].Text);
        // An effect that rolled 0 shows only its percentage. As it would have lowered a positive
        // parameter, it has the best colour.
        Assert.Equal(name + ":   <color=#" + lines.ColorHex(1f) + ">0%</color>", lines.Elements[1].Text);
    }
}
