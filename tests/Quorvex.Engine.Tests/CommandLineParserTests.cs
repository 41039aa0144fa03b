/*
 * Feeds argument lists to the static parser and checks where each value ends up: in the returned
 * outcome, in the engine's options or in the game's. Parse builds a new reader and a new
 * ToyOptions for each call, so nothing carries over between cases. ToyOptions plays the game's
 * part: Recognises claims a name and tells whether it needs a value, and Take stores the value and
 * returns null, or returns a reason that comes out as outcome.Error.
 */
namespace Quorvex.Engine.Tests;

/// <summary>The engine reads its own options and hands every other name to the game's group, or refuses it.</summary>
public sealed class CommandLineParserTests
{
    /// <summary>A game of its own with one flag and one valued option.</summary>
    private sealed class ToyOptions : ICommandLineOptions
    {
        public bool God { get; private set; }
        public int? Speed { get; private set; }

        public string Usage => "Toy:\n  --god\n  --speed N\n";

        /// <summary>
        /// The out value is set for unclaimed names too: "--god" gives true with takesValue false,
        /// "--lang" gives false with takesValue false.
        /// </summary>
        public bool Recognises(string name, out bool takesValue)
        {
            takesValue = name == "--speed";
            return takesValue || name == "--god";
        }

        public string? Take(string name, string? value)
        {
            if (name == "--god")
            {
                God = true;
                return null;
            }

            // TryParse gives false for text such as "fast" instead of throwing, so the refusal
            // travels back as a string and Speed stays null.
            if (!int.TryParse(value, out var speed))
                return $"bad --speed \"{CommandLineParser.Shown(value!)}\"";
            Speed = speed;
            return null;
        }
    }

    private static (CommandLineOutcome Outcome, LaunchOptions Engine, ToyOptions Game) Parse(params string[] args)
    {
        var engine = new LaunchOptionReader();
        var game = new ToyOptions();
        return (CommandLineParser.Parse(args, engine, game), engine.Options, game);
    }

    [Fact]
    public void Each_group_gets_its_own_options_in_either_form()
    {
        var (outcome, engine, game) = Parse("--headless", "--speed=3", "--frames", "40", "--god", "--size=800x600", "--data-dir", "d");

        Assert.Equal(new CommandLineOutcome(false, false, null), outcome);
        Assert.True(engine.Headless);
        Assert.Equal(40, engine.Frames);
        Assert.Equal((800, 600), engine.Size);
        Assert.Equal("d", engine.DataDir);
        Assert.True(game.God);
        Assert.Equal(3, game.Speed);
    }

    [Fact]
    public void Help_and_version_are_the_parser_s_own()
    {
        // ToyOptions claims neither name, and the first flag must not end the reading, or the
        // second would be lost.
        var (outcome, _, _) = Parse("--version", "--help");

        Assert.True(outcome.Help);
        Assert.True(outcome.Version);
    }

    /// <summary>
    /// Each row is the expected error, then the arguments, which xUnit gathers into the params
    /// array. An empty value counts as a missing one in both forms, and a line break inside a name
    /// is shown as "?".
    /// </summary>
    [Theory]
    [InlineData("unknown option --lang", "--lang", "en")] // the game's language is not the engine's business
    [InlineData("unknown option --autoplay", "--autoplay")]
    [InlineData("unknown option -x", "-x")]
    [InlineData("unexpected argument \"stray\"", "stray")]
    [InlineData("option --god takes no value", "--god=1")]
    [InlineData("option --help takes no value", "--help=all")]
    [InlineData("option --speed needs a value", "--speed")]
    [InlineData("option --speed needs a value", "--speed=")]
    [InlineData("option --frames needs a value", "--frames", "")]
    [InlineData("bad --speed \"fast\"", "--speed", "fast")]
    [InlineData("bad --frames \"0\": expected a number of frames, 1 or more", "--frames", "0")]
    [InlineData("bad --size \"12x\": expected WxH, for example 540x960", "--size", "12x")]
    [InlineData("bad --seed \"1.5\": expected a whole number", "--seed", "1.5")]
    [InlineData("unknown option --bad?name", "--bad\nname")]
    public void A_wrong_argument_gives_one_reason_and_no_options(string error, params string[] args)
    {
        var (outcome, _, _) = Parse(args);

        Assert.Equal(error, outcome.Error);
        // This matters for "--help=all": the name is known, but its refused form must not switch
        // help on.
        Assert.False(outcome.Help);
    }

    [Fact]
    public void A_list_longer_than_any_launch_is_refused()
    {
        // One flag over the limit, and each flag valid by itself, so only the count can cause the
        // refusal. Headless staying false shows that nothing was applied first.
        var (outcome, engine, _) = Parse([.. Enumerable.Repeat("--headless", CommandLineParser.MaxArguments + 1)]);

        Assert.Equal($"{CommandLineParser.MaxArguments + 1} arguments; at most {CommandLineParser.MaxArguments} are read", outcome.Error);
        Assert.False(engine.Headless);
    }
}
