namespace Quorvex.Game.Interactables.SmartWhereSpawn;

/// <summary>A safe path that wanders as the sum of a slow and a faster sine wave, from a random phase.</summary>
public sealed class WavyWhereSpawnProcessor : SmartWhereSpawnProcessor
{
    public const float TwoPi = 6.2831855f;

    public readonly float seed;
    public readonly float scale;
    public readonly float noice;

    public WavyWhereSpawnProcessor(float safeAreaRadius, float spawnAreaRadius, float scale, float noice, Engine.RandomSource random)
        : base(safeAreaRadius, spawnAreaRadius, random)
    {
        seed = random.Range(0f, TwoPi);
        this.scale = scale;
        this.noice = noice;
    }

    public override float CalculateNormalizedCenterOfSafeArea(float depth)
    {
        var a = (seed + depth) * scale;
        var t = (MathF.Sin(a) + MathF.Sin(a * noice) + 2f) * 0.25f;
        return 0.1f + (0.8f * t);
    }
}
