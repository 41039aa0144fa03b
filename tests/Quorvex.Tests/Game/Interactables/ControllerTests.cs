/*
 * Tests the controllers that generate obstacles and pickables by depth, without a whole game. A
 * test builds a controller in a bare engine world, sets its designer fields by reflection, gives
 * it what and where processors of its own, and moves it with StepLocomotion. The processors and
 * the step are fixed, so the depth of each generation can be worked out by hand. The what
 * processors must be set before the where processor, whose call with true draws the first item;
 * Move then generates whatever has come due.
 */
using Quorvex.Engine;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Storage;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using EngineHost = Quorvex.Engine.Engine;

namespace Quorvex.Tests.Game.Interactables;

public sealed class ControllerTests : IDisposable
{
    private const float ViewTop = 100f;
    private readonly EngineHost engine;
    private readonly EngineLog log = new() { WriteToConsole = false };
    /// <summary>
    /// Seeded, and made anew with the class for each test case, so the gaps and chances drawn
    /// repeat from run to run.
    /// </summary>
    private readonly RandomSource random = new(9);

    public ControllerTests()
    {
        // A folder name of its own per test case keeps cases from sharing data on disk.
        var dir = Path.Combine(Path.GetTempPath(), "qx-controller-" + Guid.NewGuid().ToString("N"));
        engine = new EngineHost(new HeadlessPlatform(), log, new DataFolder(dir), new AssetFolder(dir), new RandomSource(1), new BuildInfo(false, false));
    }

    public void Dispose()
    {
        // The engine was given the log, so it goes first and can still write while it shuts down.
        engine.Dispose();
        log.Dispose();
    }

    [Theory]
    [InlineData("instance without an asset", InteractableInstance.NullAssetMessage)]
    [InlineData("no-repetition draw of one", NoRepetitionsWhatSpawnProcessor.TooFewMessage)]
    public void A_configuration_fault_raises_its_fixed_text_and_nothing_more(string fault, string text)
    {
        // Inline data can hold constants but no delegates, so the fault is chosen by its name.
        Action act = fault switch
        {
            "instance without an asset" => () => engine.World.Create("Instance").AddComponent<InteractableInstance>().Activate(null, Vec2.Zero, 1f, 0f),
            _ => () => _ = new NoRepetitionsWhatSpawnProcessor([new(new HealthChangerInteractableAsset(), 1)], new RandomSource(1)),
        };

        var e = Assert.ThrowsAny<ArgumentException>(act);
        // An ArgumentException made with a parameter name adds that name to its Message, so full
        // equality also shows that none was passed.
        Assert.Equal(text, e.Message);
    }

    [Theory]
    [InlineData(true, "full pool")]
    [InlineData(true, "no room")]
    [InlineData(false, "full pool")]
    [InlineData(false, "no room")]
    public void A_failed_generation_is_retried_a_unit_of_depth_later_or_dropped(bool postpone, string cause)
    {
        var where = new FixedWhere { Room = cause != "no room" };
        // The smallest and largest gap are both 0.5, which takes chance out of the spacing.
        var controller = Obstacles(maxPool: 4, gap: 0.5f, postpone, safeArea: false);
        var what = new Sequence();
        controller.SetObstacleSpawnProcessor(what, false);
        controller.SetWhereSpawnProcessor(where, true);
        var loco = new StepLocomotion(0.5f);
        if (cause == "full pool")
        {
            // Due at 1, then every half unit: four instances fill the pool by depth 2.5.
            for (var i = 0; i < 5; i++)
                loco.Advance(controller);
            Assert.Equal(4, ActiveCount(controller));
        }

        var due = controller.NextToGenerate;
        var target = controller.TargetHeightDeltaSinceLast;
        // Stops one step short of the target, so that the Advance after the loop is the one that
        // tries to generate. With a target of 1 and steps of 0.5, the loop runs once, to 0.5, and
        // the next step reaches 1.
        while (controller.CurrentHeightDeltaSinceLast + 0.5f < target)
            loco.Advance(controller);
        loco.Advance(controller);

        Assert.True(controller.Pool.Count <= 4);
        if (postpone)
        {
            Assert.Same(due, controller.NextToGenerate);
            // A postponed item keeps its place as next, and the target is raised instead of the
            // travelled distance being reset.
            Assert.Equal(target + InteractablesController.PostponeHeightDelta, controller.TargetHeightDeltaSinceLast, 5);
            where.Room = true;
            if (cause == "full pool")
                controller.Pool[1].Deactivate();
            // A delay of one unit is two steps of 0.5: after the first the item must still be
            // waiting, after the second it must be in the pool.
            loco.Advance(controller);
            Assert.Same(due, controller.NextToGenerate);
            loco.Advance(controller);
            Assert.NotSame(due, controller.NextToGenerate);
            Assert.Contains(controller.Pool, i => i.State == InteractableInstanceState.ActiveInteractable && ReferenceEquals(i.Asset, due));
        }
        else
        {
            Assert.NotSame(due, controller.NextToGenerate);
            // A dropped item starts a new gap from zero, so its successor is not due at once.
            Assert.Equal(0f, controller.CurrentHeightDeltaSinceLast);
            Assert.DoesNotContain(controller.Pool, i => ReferenceEquals(i.Asset, due));
        }
    }

    [Fact]
    public void The_pool_never_grows_past_its_size_and_reuses_freed_instances()
    {
        var controller = Obstacles(maxPool: 4, gap: 0.1f, postpone: true, safeArea: true);
        controller.SetObstacleSpawnProcessor(new Sequence(), false);
        controller.SetWhereSpawnProcessor(new FixedWhere { Room = true }, true);
        // Each step of 0.3 is longer than the gap of 0.1 and an instance is freed in one frame out
        // of 17, so more is due than the pool can hold.
        var loco = new StepLocomotion(0.3f);

        for (var frame = 0; frame < 200; frame++)
        {
            loco.Advance(controller);
            Assert.True(controller.Pool.Count <= 4, $"frame {frame}: {controller.Pool.Count}");
            // The index wraps within the pool, so different places are freed: with four instances,
            // frame 17 frees index 1 and frame 34 index 2.
            if (frame % 17 == 0 && controller.Pool.Count > 0)
                controller.Pool[frame % controller.Pool.Count].Deactivate();
        }

        Assert.Equal(4, controller.Pool.Count);
    }

    [Fact]
    public void Nothing_is_generated_while_the_drill_does_not_advance()
    {
        var controller = Obstacles(maxPool: 4, gap: 0.1f, postpone: true, safeArea: true);
        controller.SetObstacleSpawnProcessor(new Sequence(), false);
        controller.SetWhereSpawnProcessor(new FixedWhere { Room = true }, true);
        // The depth stays at 0, so even the short gap of 0.1 must not come due with time alone.
        var still = new StepLocomotion(0f);
        for (var i = 0; i < 100; i++)
            still.Advance(controller);
        Assert.Empty(controller.Pool);
        Assert.Equal(0f, controller.CurrentHeightDeltaSinceLast);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Pickable_gaps_shrink_with_the_crystal_frequency_and_stay_between_the_bounds(float frequency)
    {
        const float min = 1f, max = 2.9f;
        var parameters = Parameters(crystalFrequency: frequency, boosterChance: 0f);
        var controller = Pickables(parameters, min, max);
        controller.SetCrystalSpawnProcessor(new Sequence(), false);
        controller.SetBoosterSpawnProcessor(new Sequence(), false);
        controller.SetWhereSpawnProcessor(new FixedWhere { Room = true }, true);
        var loco = new StepLocomotion(0.05f);
        // The upper end moves with the frequency: 0.5 gives 1 + 1.9 * 1.5 = 3.85, 1 gives 2.9, and
        // 2 gives 1. At 3 the factor would be negative, so it is held at 0 and the gap stays at 1.
        var upper = min + ((max - min) * MathF.Max(2f - frequency, 0f));
        var gaps = new List<float>();
        // 4000 steps of 0.05 cover 200 units, enough for 40 gaps even at the longest, 40 * 3.85 =
        // 154. The count is asserted after the loop.
        for (var frame = 0; frame < 4000 && gaps.Count < 40; frame++)
        {
            // A new draw replaces the next item when one is generated, so a changed reference
            // marks the moment to read the new gap.
            var before = controller.NextToGenerate;
            loco.Advance(controller);
            // Freed at once, so the pool never holds a generation back.
            foreach (var i in controller.Pool)
                i.Deactivate();

            // Radii are 0, so the target is the drawn gap itself.
            if (!ReferenceEquals(before, controller.NextToGenerate))
                gaps.Add(controller.TargetHeightDeltaSinceLast);
        }

        Assert.Equal(40, gaps.Count);
        Assert.All(gaps, g => Assert.InRange(g, min, upper + 1e-5f));
        // From 2 up the range has shrunk to one value. Below that the gaps must spread over more
        // than half of it, so a constant gap inside the bounds would fail.
        if (frequency >= 2f)
            Assert.All(gaps, g => Assert.Equal(min, g, 5));
        else
            Assert.True(gaps.Max() - gaps.Min() > (upper - min) * 0.5f);
    }

    /// <summary>
    /// Chances of 1 and 0 must hold for every draw. For 0.25 the standard deviation of the share
    /// over 4000 draws is about 0.007, so the margin of 0.03 is more than four times that.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0, 1.0)]
    [InlineData(0f, 0.0, 0.0)]
    [InlineData(0.25f, 0.22, 0.28)]
    public void Booster_chance_decides_between_a_booster_and_a_crystal(float chance, double low, double high)
    {
        var controller = Pickables(Parameters(crystalFrequency: 1f, boosterChance: chance), 1f, 2f);
        // Each kind has its own sequence, and the one that remembers drawing an asset tells which
        // kind it was.
        var booster = new Sequence();
        var crystals = new Sequence();
        controller.SetCrystalSpawnProcessor(crystals, false);
        controller.SetBoosterSpawnProcessor(booster, false);
        var where = new FixedWhere { Room = true };
        const int n = 4000;
        var boosters = 0;
        for (var i = 0; i < n; i++)
        {
            // Setting the processor with true draws the next item again, which gives many draws
            // without moving a drill. The sum below confirms one draw per call and none from the
            // calls with false.
            controller.SetWhereSpawnProcessor(where, true);
            if (booster.Drawn.Contains(controller.NextToGenerate!))
                boosters++;
        }

        Assert.Equal(n, booster.Drawn.Count + crystals.Drawn.Count);
        Assert.InRange(boosters / (double)n, low, high);
    }

    private static int ActiveCount(InteractablesController c) => c.Pool.Count(i => i.State != InteractableInstanceState.Inactive);

    // The designer fields are loaded from scene data; a private setter is only found on its declaring type.
    private static void Set(object target, string property, object? value)
    {
        // Climbs from the object's own type to the one that declares the property, since SetValue
        // fails through a derived type when the setter is private to the base. A name that is not
        // a public property ends in a NullReferenceException.
        var type = target.GetType();
        while (type.GetProperty(property)!.DeclaringType != type)
            type = type.BaseType!;
        type.GetProperty(property)!.SetValue(target, value);
    }

    private static DrillParametersInfo Parameters(float crystalFrequency, float boosterChance)
    {
        var go = new DrillParametersInfo();
        string[] names =
        [
            nameof(DrillParametersInfo.MaxHealthAsset), nameof(DrillParametersInfo.DodgeChanceAsset), nameof(DrillParametersInfo.SpeedAsset),
            nameof(DrillParametersInfo.AngularSpeedAsset), nameof(DrillParametersInfo.MaxAngleAsset), nameof(DrillParametersInfo.CrystalFrequencyAsset),
            nameof(DrillParametersInfo.RareCrystalChanceAsset), nameof(DrillParametersInfo.BoosterChanceAsset), nameof(DrillParametersInfo.QuestRewardAsset),
            nameof(DrillParametersInfo.PositiveEffectDurationAsset), nameof(DrillParametersInfo.NegativeEffectDurationAsset), nameof(DrillParametersInfo.DropAsset),
        ];
        foreach (var name in names)
        {
            // The two values under test come from the caller; the rest get 0.5, inside the limits
            // of 0 to 10 given to all of them.
            var value = name switch
            {
                nameof(DrillParametersInfo.CrystalFrequencyAsset) => crystalFrequency,
                nameof(DrillParametersInfo.BoosterChanceAsset) => boosterChance,
                _ => 0.5f,
            };
            Set(go, name, new DrillParameterAsset { Name = name, DefaultValue = value, MinValue = 0f, MaxValue = 10f });
        }

        go.Prepare(null!);
        return go;
    }

    private ObstaclesController Obstacles(int maxPool, float gap, bool postpone, bool safeArea)
    {
        var c = engine.World.Create("Obstacles").AddComponent<ObstaclesController>();
        Configure(c, maxPool, gap, gap, postpone, safeArea);
        return c;
    }

    private PickablesController Pickables(DrillParametersInfo parameters, float min, float max)
    {
        var c = engine.World.Create("Pickables").AddComponent<PickablesController>();
        // The fields are set and Prepare has run before Init hands over the drill parameters.
        Configure(c, 8, min, max, true, true);
        c.Init(parameters);
        return c;
    }

    private void Configure(InteractablesController c, int maxPool, float min, float max, bool postpone, bool safeArea)
    {
        var template = engine.World.Create("Template");
        template.AddComponent<InteractableInstance>();
        // Switched off so that the template does not take part in the world as an instance itself.
        template.SetActive(false);
        Set(c, nameof(InteractablesController.InteractableTemplate), template);
        Set(c, nameof(InteractablesController.MaxPoolSize), maxPool);
        Set(c, nameof(InteractablesController.MinHeightDelta), min);
        Set(c, nameof(InteractablesController.MaxHeightDelta), max);
        Set(c, nameof(InteractablesController.PostponeFailedGenerations), postpone);
        Set(c, nameof(InteractablesController.SafeArea), safeArea);
        // Comes after all the fields are set, so that Prepare sees the values of this test and not
        // the defaults.
        c.Prepare(ViewTop, random, log);
    }

    /// <summary>A new asset on every draw, so a dropped one is told apart from its successor.</summary>
    private sealed class Sequence : IWhatSpawnProcessor
    {
        public HashSet<InteractableAsset> Drawn { get; } = new();

        public InteractableAsset Draw() => Next();

        public InteractableAsset EqualizedDraw() => Next();

        private HealthChangerInteractableAsset Next()
        {
            // The number is the count before the new asset is added, so the first is Test0.
            var a = new HealthChangerInteractableAsset { Name = "Test" + Drawn.Count };
            Drawn.Add(a);
            return a;
        }
    }

    private sealed class FixedWhere : IWhereSpawnProcessor
    {
        /// <summary>
        /// Can be changed in the middle of a test, which lets a failed generation succeed on its
        /// retry.
        /// </summary>
        public bool Room { get; set; }

        public float CalculateCenterOfSafeArea(float depth) => 0f;

        public bool GetRandomPositionInUnsafeArea(float depth, float obstacleNormalizedRadius, out float position)
        {
            // Without room the position is NaN, so a caller that used it in spite of the false
            // result would get a position no comparison accepts.
            position = Room ? 1f : float.NaN;
            return Room;
        }
    }

    /// <summary>A drill that goes straight down by a fixed step per frame and touches nothing.</summary>
    private sealed class StepLocomotion(float step) : ILocomotion
    {
        public float DrillDeltaPositionX => 0f;

        public float DrillDeltaPositionY => step;

        public float Depth { get; private set; }

        /// <summary>
        /// Reports no contact at any place, so the drill does not use up instances and the tests
        /// alone free them.
        /// </summary>
        public bool IsInInteractionArea(Vec2 center, float radius) => false;

        public void Update(float deltaTime, bool listenInput) => Depth += step;

        public void Advance(InteractablesController controller)
        {
            // The depth is moved on first, so Move sees the new depth together with the step that
            // led to it.
            Update(0f, true);
            controller.Move(this);
        }
    }
}
