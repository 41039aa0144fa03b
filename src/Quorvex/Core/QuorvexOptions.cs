using System.Globalization;
using Quorvex.Engine;

namespace Quorvex.Core;

/// <summary>What the command line asked of the game itself; null or false means "not given".</summary>
public sealed record QuorvexOptions
{
    /// <summary>Language code ("en" or "pl") to write into the settings before start-up.</summary>
    public string? Lang { get; init; }

    /// <summary>Designer mode: load all data, report every problem, exit non-zero on errors.</summary>
    public bool Validate { get; init; }

    /// <summary>A built-in player steers and presses through the menus.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The built-in player reacts half as often (balance measurements of a lazier player).</summary>
    public bool AutoplayLazy { get; init; }

    /// <summary>Start the daily dig of this date as soon as the menu is shown.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>Designer tool: create a new asset file at this path under the assets folder.</summary>
    public string? CreateAsset { get; init; }

    /// <summary>Designer mode is on for validation and asset creation: no window, no profile.</summary>
    public bool IsDesignerMode => Validate || CreateAsset is not null;
}

/// <summary>The game's command-line options, read beside the engine's.</summary>
public sealed class QuorvexOptionReader : ICommandLineOptions
{
    public QuorvexOptions Options { get; private set; } = new();

    public string Usage => """
        Game:
          --autoplay            a built-in player steers and presses through the menus
          --autoplay-lazy       the same player, reacting half as often
          --lang en|pl          set the language before start-up
          --daily YYYY-MM-DD    start the daily dig of that date at once

        Designers:
          --validate            load all data, print every problem, exit 1 on errors
          --create-asset PATH   create a new asset file under the assets folder
        """;

    public bool Recognises(string name, out bool takesValue)
    {
        takesValue = name is "--lang" or "--create-asset" or "--daily";
        return takesValue || name is "--validate" or "--autoplay" or "--autoplay-lazy";
    }

    public string? Take(string name, string? value)
    {
        var o = Options;
        switch (name)
        {
            case "--validate": o = o with { Validate = true }; break;
            case "--autoplay": o = o with { Autoplay = true }; break;
            case "--autoplay-lazy": o = o with { Autoplay = true, AutoplayLazy = true }; break;
            case "--lang":
                if (value is not ("en" or "pl"))
                    return $"bad --lang \"{CommandLineParser.Shown(value!)}\": expected en or pl";
                o = o with { Lang = value };
                break;
            case "--create-asset": o = o with { CreateAsset = value }; break;
            case "--daily":
                if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                    return $"bad --daily \"{CommandLineParser.Shown(value!)}\": expected a date as YYYY-MM-DD";
                o = o with { Daily = date };
                break;
            default: throw new ArgumentException($"{name} is not an option of the game.", nameof(name));
        }

        Options = o;
        return null;
    }
}
