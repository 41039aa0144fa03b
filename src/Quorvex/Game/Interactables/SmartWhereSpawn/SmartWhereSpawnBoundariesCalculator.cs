namespace Quorvex.Game.Interactables.SmartWhereSpawn;

/// <summary>
/// The forbidden band for one obstacle's centre: the safe area widened by the obstacle's radius, and
/// further where the band's edge leans out at the obstacle's top or bottom row.
/// </summary>
public sealed class SmartWhereSpawnBoundariesCalculator
{
    private readonly SmartWhereSpawnProcessor processor;
    private float topCenterOfSafeArea;
    private float midCenterOfSafeArea;
    private float botCenterOfSafeArea;
    private float safeAreaOffset;
    private float obstacleRadius;

    public SmartWhereSpawnBoundariesCalculator(SmartWhereSpawnProcessor processor)
    {
        this.processor = processor;
    }

    public float LeftBoundary { get; private set; }

    public float RightBoundary { get; private set; }

    public bool IsLeftBigEnough => LeftBoundary >= -processor.spawnAreaRadius;

    public bool IsRightBigEnough => RightBoundary <= processor.spawnAreaRadius;

    public bool AreBothBigEnough => IsLeftBigEnough && IsRightBigEnough;

    public bool IsAnyBigEnough => IsLeftBigEnough || IsRightBigEnough;

    public void InterpolateAndCalculateExact(float depth, float radius)
    {
        obstacleRadius = radius;
        topCenterOfSafeArea = processor.CalculateCenterOfSafeArea(depth - radius);
        midCenterOfSafeArea = processor.CalculateCenterOfSafeArea(depth);
        botCenterOfSafeArea = processor.CalculateCenterOfSafeArea(depth + radius);
        safeAreaOffset = processor.safeAreaRadius + radius;
        LeftBoundary = midCenterOfSafeArea - safeAreaOffset;
        RightBoundary = midCenterOfSafeArea + safeAreaOffset;
        CorrectForSlant();
    }

    // Between the middle row and the row that leans out, the band's edge is taken as a straight line at
    // angle θ to the outward horizontal. A circle of radius r whose centre lies on the middle row clears
    // that line when its horizontal distance from the edge is at least r / sin θ; with the slant vector
    // (dx, ±r), sin θ = r / |(dx, r)|, so the clearance is the length of the slant vector. It is never
    // less than r, so the corrected boundary only moves outward; and it is at least the edge's lean dx,
    // so the circle also clears the edge at the leaning row.
    private void CorrectForSlant()
    {
        var r = obstacleRadius;
        if (r <= 0f)
            return;
        var offset = safeAreaOffset;

        var tL = topCenterOfSafeArea - offset;
        var mL = midCenterOfSafeArea - offset;
        var bL = botCenterOfSafeArea - offset;
        var leanL = float.NaN;
        if (tL < mL && tL <= bL)
            leanL = tL - mL;
        if (bL < mL && bL <= tL)
            leanL = bL - mL;
        if (!float.IsNaN(leanL))
        {
            var edge = mL + r;
            var candidate = edge - Clearance(leanL, r);
            if (candidate < LeftBoundary)
                LeftBoundary = candidate;
        }

        var tR = topCenterOfSafeArea + offset;
        var mR = midCenterOfSafeArea + offset;
        var bR = botCenterOfSafeArea + offset;
        var leanR = float.NaN;
        if (tR > mR && tR >= bR)
            leanR = tR - mR;
        if (bR > mR && bR >= tR)
            leanR = bR - mR;
        if (!float.IsNaN(leanR))
        {
            var edge = mR - r;
            var candidate = edge + Clearance(leanR, r);
            if (candidate > RightBoundary)
                RightBoundary = candidate;
        }
    }

    private static float Clearance(float lean, float r) => MathF.Sqrt((lean * lean) + (r * r));
}
