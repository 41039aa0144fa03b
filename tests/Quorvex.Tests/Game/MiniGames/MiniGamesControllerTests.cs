/*
 * Exercises the container of running mini-games on its own: one slot per group, replacement,
 * ending, cancelling and array growth. No game is started; a bare GameState object stands for the
 * run, and Fake mini-games write each callback to a shared journal. Tests activate fakes through
 * the controller, drive it with Update or CancelAllMiniGames, and compare the journal to check the
 * order of calls as well as the final slots.
 */
using System.Runtime.CompilerServices;
using Quorvex.Game;
using Quorvex.Game.MiniGames;

namespace Quorvex.Tests.Game.MiniGames;

public sealed class MiniGamesControllerTests
{
    // The container never looks inside the run; these mini-games do not either.
    private static readonly GameState Run = (GameState)RuntimeHelpers.GetUninitializedObject(typeof(GameState));

    /// <summary>
    /// The fakes of one test share this list, so it records the order of calls between them. xUnit
    /// creates a new class instance for each test, so it starts out empty.
    /// </summary>
    private readonly List<string> journal = new();

    private static MiniGamesController NewController(MiniGameReport? report = null) => new(Run, report, null);

    /// <summary>
    /// Two fakes made with the same group compete for one slot; the overrides flag lets a newcomer
    /// take it instead of only notifying the holder.
    /// </summary>
    private Fake Make(string name, MiniGameGroup group, bool overrides = false) => new(journal) { Name = name, FakeGroup = group, Overrides = overrides };

    [Fact]
    public void A_second_asset_of_a_running_group_only_notifies_the_running_one()
    {
        var c = NewController();
        var first = Make("FogA", MiniGameGroup.Fog);
        var second = Make("FogB", MiniGameGroup.Fog);
        c.ActivateMiniGame(first);
        c.ActivateMiniGame(second);

        Assert.Equal(1, c.Count);
        Assert.Same(first, c[0]);
        Assert.False(second.IsActive);
        Assert.Equal(["FogA.Begin", "FogA.Notified(FogB)"], journal);
    }

    [Fact]
    public void A_replacing_newcomer_takes_the_slot_and_the_replaced_one_gets_no_end_but_is_released()
    {
        var c = NewController();
        c.ActivateMiniGame(Make("Quest", MiniGameGroup.TopQuest));
        var cave = Make("Cave", MiniGameGroup.GameModeChange, overrides: true);
        var vein = Make("Vein", MiniGameGroup.GameModeChange, overrides: true);
        c.ActivateMiniGame(cave);
        c.ActivateMiniGame(vein);

        Assert.Equal(2, c.Count);
        // Vein sits at index 1, where Cave was, and Quest at index 0 is undisturbed.
        Assert.Same(vein, c[1]);
        Assert.True(vein.IsActive);
        Assert.False(cave.IsActive);
        // The replaced one is notified before the newcomer begins, and the journal holds no
        // Cave.End although Cave is no longer active.
        Assert.Equal(["Quest.Begin", "Cave.Begin", "Cave.Notified(Vein)", "Vein.Begin"], journal);
    }

    [Fact]
    public void A_replacing_asset_activated_again_restarts_in_its_own_slot()
    {
        var c = NewController();
        var cave = Make("Cave", MiniGameGroup.GameModeChange, overrides: true);
        c.ActivateMiniGame(cave);
        // The mini-game meets itself as the holder of its group, so it is notified of itself and
        // then begins anew without taking a second slot.
        c.ActivateMiniGame(cave);

        Assert.Equal(1, c.Count);
        Assert.True(cave.IsActive);
        Assert.Equal(["Cave.Begin", "Cave.Notified(Cave)", "Cave.Begin"], journal);
    }

    [Fact]
    public void With_the_middle_of_three_finished_the_other_two_close_up_in_order_and_are_both_updated()
    {
        var c = NewController();
        var a = Make("A", MiniGameGroup.Fog);
        var b = Make("B", MiniGameGroup.Blockade);
        var d = Make("D", MiniGameGroup.Armor);
        c.ActivateMiniGame(a);
        c.ActivateMiniGame(b);
        c.ActivateMiniGame(d);
        // Set only after activation, because the fake's OnBegin clears the flag.
        b.Finished = true;
        journal.Clear();

        c.Update();

        Assert.Equal(2, c.Count);
        Assert.Same(a, c[0]);
        Assert.Same(d, c[1]);
        // The index is checked against the count, not the array's capacity of at least four, so a
        // vacated slot cannot be read.
        Assert.Throws<IndexOutOfRangeException>(() => c[2]);
        Assert.Equal(["A.Update", "B.End(False)", "D.Update"], journal);
        Assert.False(b.IsActive);
    }

    [Fact]
    public void One_finished_in_its_own_update_is_ended_on_the_next_pass_before_being_updated_again()
    {
        var c = NewController();
        var a = Make("A", MiniGameGroup.Fog);
        a.FinishOnUpdate = true;
        c.ActivateMiniGame(a);
        // The first pass updates A, which then reports itself finished; the second sees that
        // before updating and ends it, so the journal has a single A.Update.
        c.Update();
        c.Update();

        Assert.Equal(["A.Begin", "A.Update", "A.End(False)"], journal);
        Assert.Equal(0, c.Count);
    }

    [Fact]
    public void One_started_by_an_ending_one_is_reached_in_the_same_pass()
    {
        var c = NewController();
        var a = Make("A", MiniGameGroup.TopQuest);
        var reward = Make("Reward", MiniGameGroup.GameModeChange, overrides: true);
        a.OnEndActivate = (reward, c);
        c.ActivateMiniGame(a);
        a.Finished = true;
        // A's end activates Reward during the pass, and the same pass goes on to update it, so a
        // reward loses no frame.
        c.Update();

        Assert.Equal(["A.Begin", "A.End(False)", "Reward.Begin", "Reward.Update"], journal);
        Assert.Same(reward, c[0]);
    }

    [Fact]
    public void The_fifth_concurrent_mini_game_grows_the_array_from_four_to_eight()
    {
        var c = NewController();
        Assert.Equal(MiniGamesController.InitialArraySize, c.Capacity);
        for (var i = 0; i < 4; i++)
            c.ActivateMiniGame(Make("M" + i, (MiniGameGroup)i));
        Assert.Equal(4, c.Capacity);
        c.ActivateMiniGame(Make("M4", (MiniGameGroup)4));
        Assert.Equal(8, c.Capacity);
        Assert.Equal(5, c.Count);
        for (var i = 0; i < 5; i++)
            Assert.Equal("M" + i, c[i].Name);
    }

    [Fact]
    public void Cancelling_ends_every_one_as_cancelled_in_order_and_later_activations_are_refused()
    {
        var c = NewController();
        var a = Make("A", MiniGameGroup.Fog);
        var b = Make("B", MiniGameGroup.Armor);
        c.ActivateMiniGame(a);
        c.ActivateMiniGame(b);
        journal.Clear();

        c.CancelAllMiniGames();
        // Activated after the cancel, Late leaves no trace in the journal: it neither begins nor
        // takes a slot.
        c.ActivateMiniGame(Make("Late", MiniGameGroup.Blockade));

        Assert.Equal(["A.End(True)", "B.End(True)"], journal);
        Assert.Equal(0, c.Count);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.True(c.IsCanceled);
    }

    [Fact]
    public void Cancelling_with_nothing_active_does_nothing()
    {
        var c = NewController();
        c.CancelAllMiniGames();
        Assert.Equal(0, c.Count);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_faulty_end_does_not_leave_the_others_bound_to_the_run()
    {
        var c = NewController();
        var a = Make("A", MiniGameGroup.Fog);
        var b = Make("B", MiniGameGroup.Armor);
        a.ThrowOnEnd = true;
        c.ActivateMiniGame(a);
        c.ActivateMiniGame(b);

        // The exception still reaches the caller, but only after B has been ended and both have
        // been released.
        Assert.Throws<InvalidOperationException>(c.CancelAllMiniGames);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.Contains("B.End(True)", journal);
        Assert.Equal(0, c.Count);
    }

    [Fact]
    public void The_report_counts_begins_by_kind_including_replacements()
    {
        var report = new MiniGameReport();
        var c = NewController(report);
        c.ActivateMiniGame(Make("Cave", MiniGameGroup.GameModeChange, overrides: true));
        c.ActivateMiniGame(Make("Vein", MiniGameGroup.GameModeChange, overrides: true));
        // The newcomer lacks the overrides flag, so Vein is only notified and the begin count
        // stays at 2, even though Vein itself has the flag.
        c.ActivateMiniGame(Make("Fog", MiniGameGroup.GameModeChange));

        Assert.Equal(2, report.Begins(typeof(Fake)));
        // Begins are keyed by the mini-game's type, so the fake merely named Fog adds nothing
        // here.
        Assert.Equal(0, report.Begins(typeof(FogMiniGame)));
    }

    /// <summary>
    /// A mini-game whose group, override flag and finish are set by the test and whose callbacks
    /// are journalled. It can also finish during an update, fail on its end or start another
    /// mini-game from there.
    /// </summary>
    private sealed class Fake : MiniGame
    {
        private readonly List<string> journal;

        public Fake(List<string> journal)
        {
            this.journal = journal;
        }

        public MiniGameGroup FakeGroup { get; init; }

        public bool Overrides { get; init; }

        public bool Finished { get; set; }

        public bool FinishOnUpdate { get; set; }

        public bool ThrowOnEnd { get; set; }

        /// <summary>
        /// Reproduces a mini-game that starts another while the controller is still inside its own
        /// pass.
        /// </summary>
        public (MiniGame MiniGame, MiniGamesController Controller)? OnEndActivate { get; set; }

        public override bool IsFinished => Finished;

        public override MiniGameGroup Group => FakeGroup;

        public override bool OverrideByMiniGameWithTheSameGroup => Overrides;

        public override void Update()
        {
            journal.Add(Name + ".Update");
            if (FinishOnUpdate)
                Finished = true;
        }

        public override void OnAttemptToOverrideMiniGameWithTheSameGroup(MiniGame miniGame) => journal.Add($"{Name}.Notified({miniGame.Name})");

        protected override void OnBegin()
        {
            // Cleared at each begin, so that a restarted fake is not ended at once by a flag left
            // from its earlier use.
            Finished = false;
            journal.Add(Name + ".Begin");
        }

        protected override void OnEnd(bool isCanceled)
        {
            // Written before the possible throw, so a failing end still shows in the journal.
            journal.Add($"{Name}.End({isCanceled})");
            if (ThrowOnEnd)
                throw new InvalidOperationException("faulty end");
            if (OnEndActivate is { } x)
                x.Controller.ActivateMiniGame(x.MiniGame);
        }
    }
}
