namespace Quorvex.Game.Interactables.SmartWhereSpawn;

/// <summary>
/// A safe band of fixed half-width whose centre is a function of depth: pickables go on its centre,
/// obstacles outside it, kept clear by their radius and by the bend of the band.
/// </summary>
public abstract class SmartWhereSpawnProcessor : IWhereSpawnProcessor
{
    public readonly float safeAreaRadius;
    public readonly float spawnAreaRadius;
    private readonly SmartWhereSpawnBoundariesCalculator calculator;
    private readonly Engine.RandomSource random;

    protected SmartWhereSpawnProcessor(float safeAreaRadius, float spawnAreaRadius, Engine.RandomSource random)
    {
        this.safeAreaRadius = safeAreaRadius;
        this.spawnAreaRadius = spawnAreaRadius;
        this.random = random;
        calculator = new SmartWhereSpawnBoundariesCalculator(this);
    }

    public SmartWhereSpawnBoundariesCalculator Calculator => calculator;

    public virtual float CalculateCenterOfSafeArea(float depth) => UnnormalizePoint(CalculateNormalizedCenterOfSafeArea(depth));

    public virtual bool GetRandomPositionInUnsafeArea(float depth, float obstacleNormalizedRadius, out float position)
    {
        position = float.NaN;
        calculator.InterpolateAndCalculateExact(depth, obstacleNormalizedRadius);
        var s = spawnAreaRadius;
        if (calculator.AreBothBigEnough)
        {
            var w = calculator.RightBoundary - calculator.LeftBoundary;
            var p = random.Range(-s, s - w);
            if (p > calculator.LeftBoundary)
                p += w;
            position = p;
        }
        else if (calculator.IsLeftBigEnough)
        {
            position = random.Range(-s, calculator.LeftBoundary);
        }
        else if (calculator.IsRightBigEnough)
        {
            position = random.Range(calculator.RightBoundary, s);
        }

        return calculator.IsAnyBigEnough;
    }

    /// <summary>The centre as a fraction of the spawn area: 0 its left edge, 1 its right edge.</summary>
    public abstract float CalculateNormalizedCenterOfSafeArea(float depth);

    private float UnnormalizePoint(float n) => (n * 2f * spawnAreaRadius) - spawnAreaRadius;
}
