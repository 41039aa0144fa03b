using System.Globalization;
using Quorvex.Game.Interactables;
using Quorvex.Game.MiniGames;
using Quorvex.Localization;
using Quorvex.UI;

namespace Quorvex.Game;

/// <summary>
/// Puts the run in the game mode of the stratum its depth has reached and announces each stratum once.
/// While a temporary game mode runs the ground stays the temporary mode's; its end comes back here, to
/// the stratum of the depth reached by then.
/// </summary>
public sealed class StrataTracker
{
    public const string Separator = " · ";

    /// <summary>
    /// How far above a stratum its ground starts loading: at the drill's top speed, 9 m/s, four seconds and
    /// more, so the decoders have it ready and no frame waits for it at the switch.
    /// </summary>
    public const float LoadAheadDepth = 40f;

    private readonly GameState run;
    private readonly DepthStrata? strata;
    private int enteredIndex;
    private Engine.Rendering.Texture? heldAhead;

    public StrataTracker(GameState run, DepthStrata? strata)
    {
        this.run = run;
        this.strata = strata;
    }

    /// <summary>The stratum the run has last been put in (its mode or a temporary one over it); none without strata.</summary>
    public Stratum? Entered => strata is { Strata.Count: > 0 } s ? s.Strata[enteredIndex] : null;

    /// <summary>The game mode of the depth: the stratum's, or the default one without strata.</summary>
    public GameMode ModeAt(float depth) =>
        strata is { Strata.Count: > 0 } s && s.Strata[s.IndexAt(depth)].GameMode is { } mode ? mode : run.controller.DataManager.DefaultGameMode;

    /// <summary>"Basalt · 550 m": the translated name and the depth at which the stratum begins.</summary>
    public static string FormatPrompt(string name, float depth, string unit) =>
        name + Separator + MathF.Round(depth, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + " " + unit;

    /// <summary>Each frame of the run: enters a stratum whose depth has been reached, unless a temporary mode holds the ground.</summary>
    public void Update(float depth)
    {
        if (strata is not { Strata.Count: > 0 } s)
            return;
        HoldNextGround(s, depth);
        var index = s.IndexAt(depth);
        if (index <= enteredIndex || TemporaryModeRunning())
            return;
        Enter(index);
    }

    /// <summary>The run is over: a ground loaded ahead for a stratum not reached is let go.</summary>
    public void Release()
    {
        if (heldAhead is null)
            return;
        run.controller.Engine.Resources.LetGo(heldAhead);
        heldAhead = null;
    }

    private void HoldNextGround(DepthStrata s, float depth)
    {
        if (heldAhead is not null)
            return;
        var next = enteredIndex + 1;
        if (next < s.Strata.Count && depth >= s.Strata[next].Depth - LoadAheadDepth && s.Strata[next].GameMode?.Background is { } ground)
        {
            heldAhead = ground.Texture;
            run.controller.Engine.Resources.Hold(heldAhead);
        }
    }

    /// <summary>A temporary game mode has ended: back to the stratum of the depth reached, announced if it is a new one.</summary>
    public void ReturnFromTemporaryMode()
    {
        var index = strata is { Strata.Count: > 0 } s ? s.IndexAt(run.Depth) : 0;
        if (index > enteredIndex)
        {
            Enter(index);
            return;
        }

        Apply(ModeAt(run.Depth));
    }

    private void Enter(int index)
    {
        enteredIndex = index;
        var stratum = strata!.Strata[index];
        Apply(stratum.GameMode ?? run.controller.DataManager.DefaultGameMode);

        // The background holds the ground it now shows; the hold taken ahead has done its work.
        Release();
        run.view.PrompterPanel.QueuePrompt(FormatPrompt(Translator.Translate(stratum.NameKey), stratum.Depth, Translator.Translate(DistanceIndicator.UnitKey)));
    }

    private void Apply(GameMode mode)
    {
        mode.ApplySpawners(run.controller);
        mode.ApplyBackground(run.controller, false);
    }

    private bool TemporaryModeRunning()
    {
        var games = run.miniGames;
        for (var i = 0; i < games.Count; i++)
        {
            if (games[i] is TemporaryGameModeMiniGame)
                return true;
        }

        return false;
    }
}
