/*
 * Builds the object graph that the item tests share: crystals, non-crystals, drill parameters,
 * components and the catalogue that holds them. The constructor goes from the leaves up, since
 * recipes and effect factories keep references to crystals and parameters made before them. Tests
 * compare with Assert.Same against the properties, so the instances exposed here must be the ones
 * placed in the catalogue. The static helpers also serve tests that need extra assets or a log
 * they can read back.
 */
using Quorvex.Engine;
using Quorvex.Game;
using Quorvex.Game.Interactables;
using Quorvex.Items;

namespace Quorvex.Tests.Items;

/// <summary>A small catalogue built in code: four crystals, the two non-crystals, five component kinds.</summary>
internal sealed class ItemFixture
{
    public ItemFixture()
    {
        Amber = Crystal("amber", 1);
        Jade = Crystal("jade", 2);
        Ruby = Crystal("ruby", 8);
        Diamond = Crystal("diamond", 25);
        Dust = new NonCrystalAsset { Name = "CrystalDust", Id = "dust" };
        Alloy = new NonCrystalAsset { Name = "ReviveAlloy", Id = "alloy" };
        Health = new DrillParameterAsset { Name = "MaxHealth", NameTranslationKey = "MaxHealth", DefaultValue = 100, MinValue = 25, MaxValue = 500 };
        Speed = new DrillParameterAsset { Name = "Speed", NameTranslationKey = "Speed", DefaultValue = 4, MinValue = 1.5f, MaxValue = 9 };
        // Component order matters to the tests: recipe lookup returns the first match, and new
        // profiles take the three Basic components as defaults.
        BasicAuger = Component("BasicAuger", "basic_auger", DrillComponentType.Auger, new(Amber, Jade, Ruby), Factory(Speed, 0.05f, 0.2f));
        BasicEngine = Component("BasicEngine", "basic_engine", DrillComponentType.Engine, new(Amber, Jade, Diamond), Factory(Speed, 0.1f, 0.3f));
        BasicPiston = Component("BasicPiston", "basic_piston", DrillComponentType.Piston, new(Amber, Ruby, Diamond), Factory(Health, 0.05f, 0.3f));
        // The only component here with two effects. The second has negative fractions, so its
        // MinFraction of -0.05 is numerically above its MaxFraction of -0.2: the pair runs from
        // weak to strong, not from low to high.
        TitanPiston = Component(
            "TitanPiston", "titan_piston", DrillComponentType.Piston, new(Jade, Ruby, Diamond), Factory(Health, 0.3f, 1.2f), Factory(Speed, -0.05f, -0.2f));
        // Uses the crystals of BasicAuger in another order on purpose, so that recipe lookup has a
        // clash to settle.
        LuckyAuger = Component("LuckyAuger", "lucky_auger", DrillComponentType.Auger, new(Jade, Ruby, Amber), Factory(Speed, 0.1f, 0.5f));
        // Validation of this catalogue must stay silent, so the defaults are listed components of
        // the right type, crystal ids differ and the one wiki entry has a tip.
        Catalog = new ItemCatalog
        {
            Name = "ItemCatalog",
            Crystals = [Amber, Jade, Ruby, Diamond],
            CrystalDust = Dust,
            ReviveAlloy = Alloy,
            Components = [BasicAuger, BasicEngine, BasicPiston, TitanPiston, LuckyAuger],
            DefaultAuger = BasicAuger,
            DefaultEngine = BasicEngine,
            DefaultPiston = BasicPiston,
            WikiEntries = [Amber],
        };
    }

    public CrystalAsset Amber { get; }
    public CrystalAsset Jade { get; }
    public CrystalAsset Ruby { get; }
    public CrystalAsset Diamond { get; }
    public NonCrystalAsset Dust { get; }
    public NonCrystalAsset Alloy { get; }
    public DrillParameterAsset Health { get; }
    public DrillParameterAsset Speed { get; }
    public DrillComponentAsset BasicAuger { get; }
    public DrillComponentAsset BasicEngine { get; }
    public DrillComponentAsset BasicPiston { get; }
    public DrillComponentAsset TitanPiston { get; }
    public DrillComponentAsset LuckyAuger { get; }
    public ItemCatalog Catalog { get; }

    /// <summary>
    /// The name is the id with its first letter in upper case, so "amber" gives "Amber". The id
    /// must not be empty, because id[0] would throw.
    /// </summary>
    public static CrystalAsset Crystal(string id, int dust) =>
        new() { Name = char.ToUpperInvariant(id[0]) + id[1..], Id = id, DustEquivalent = dust, HasTip = true };

    public static DrillComponentEffectFactory Factory(DrillParameterAsset target, float min, float max) =>
        new() { Target = target, MinFraction = min, MaxFraction = max };

    public static DrillComponentAsset Component(
        string name, string id, DrillComponentType type, DrillComponentRecipe recipe, params DrillComponentEffectFactory[] factories) =>
        new() { Name = name, Id = id, ComponentType = type, Recipe = recipe, EffectFactories = factories };

    /// <summary>A log that keeps what was written, without echoing it.</summary>
    public static (EngineLog Log, List<(LogLevel Level, string Text)> Lines) Log()
    {
        var log = new EngineLog { WriteToConsole = false };
        var lines = new List<(LogLevel, string)>();
        // The returned list is live: lines logged later appear in it, and a test can clear it
        // between two checks.
        log.Written += (level, text) => lines.Add((level, text));
        return (log, lines);
    }
}
