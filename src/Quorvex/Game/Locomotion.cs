using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Input;
using Quorvex.UI;

namespace Quorvex.Game;

/// <summary>
/// Turns the first touch into the drill's tilt and sideways slide, and reports the downward step of each
/// frame; the drill itself never moves vertically on screen.
/// </summary>
public sealed class Locomotion : ILocomotion
{
    /// <summary>
    /// This and the next two constants are limits on change per second: at 6, a speed of 0 needs
    /// half a second to reach 3.
    /// </summary>
    public const float SpeedChangeSpeed = 6f;
    public const float AngularSpeedChangeSpeed = 30f;
    public const float MaxAngleChangeSpeed = 30f;

    private readonly Drill drill;
    private readonly DrillParametersInfo drillParametersInfo;
    private readonly InputState input;
    private readonly float minXPosition;
    private readonly float maxXPosition;
    private readonly float interactionRadiusA;
    private readonly float interactionRadiusB;
    private readonly DirectionIndicator? leftIndicator;
    private readonly DirectionIndicator? rightIndicator;
    private Vec2 drillDeltaPosition;
    /// <summary>
    /// The eased values start at 0, so a new instance gathers speed and steering from a standstill.
    /// </summary>
    private float currentSpeed;
    private float currentAngularSpeed;
    private float currentMaxAngle;
    private Vec2 interactionCenterA;
    private Vec2 interactionCenterB;

    public Locomotion(MainController mainController)
        : this(
            mainController.GameManager.Drill,
            mainController.GameManager.DrillParametersInfo,
            mainController.Engine.Input,
            mainController.CameraWorldBounds,
            mainController.UIManager.GameView.LeftIndicator,
            mainController.UIManager.GameView.RightIndicator)
    {
    }

    public Locomotion(Drill drill, DrillParametersInfo parameters, InputState input, CameraWorldBounds bounds, DirectionIndicator? left, DirectionIndicator? right)
    {
        this.drill = drill;
        drillParametersInfo = parameters;
        this.input = input;
        drill.Transform.Position = Vec2.Zero;
        drill.Transform.LocalRotation = 0f;
        interactionRadiusA = drill.InteractionRadiusA;
        interactionRadiusB = drill.InteractionRadiusB;
        // The camera's edges, brought in so that the drawn drill stays whole on screen however far it can turn.
        var reach = MathF.Min(drill.HorizontalReach(parameters.MaxAngleAsset.MaxValue), bounds.extents.X);
        minXPosition = bounds.min.X + reach;
        maxXPosition = bounds.max.X - reach;
        leftIndicator = left;
        rightIndicator = right;
    }

    /// <summary>Which way the drill turns.</summary>
    public enum RotationDirection
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    public float DrillDeltaPositionX => drillDeltaPosition.X;

    /// <summary>
    /// Positive means downward, the opposite of the world's y axis.
    /// </summary>
    public float DrillDeltaPositionY => drillDeltaPosition.Y;

    // Tests set a depth through this seam; the game only adds steps.
    public float Depth { get; internal set; }

    public float CurrentSpeed => currentSpeed;

    /// <summary>The drill's horizontal limits: the camera's edges inset by how far the drawn drill reaches sideways.</summary>
    public float MinXPosition => minXPosition;

    public float MaxXPosition => maxXPosition;

    public RotationDirection Direction { get; private set; }

    /// <summary>
    /// Read from the parameters on each use, so a temporary effect sets a new goal at once while
    /// the eased value follows gradually.
    /// </summary>
    private float Speed => drillParametersInfo.Speed;

    private float AngularSpeed => drillParametersInfo.AngularSpeed;

    private float MaxAngle => drillParametersInfo.MaxAngle;

    /// <summary>
    /// The drill is covered by two circles, and touching either is enough. The comparison is
    /// strict, so circles that just meet do not count.
    /// </summary>
    public bool IsInInteractionArea(Vec2 center, float radius) =>
        Vec2.Distance(interactionCenterA, center) < interactionRadiusA + radius
        || Vec2.Distance(interactionCenterB, center) < interactionRadiusB + radius;

    public void Update(float deltaTime, bool listenInput)
    {
        currentSpeed = Approach.MoveTowards(currentSpeed, Speed, SpeedChangeSpeed * deltaTime);
        currentAngularSpeed = Approach.MoveTowards(currentAngularSpeed, AngularSpeed, AngularSpeedChangeSpeed * deltaTime);
        currentMaxAngle = Approach.MoveTowards(currentMaxAngle, MaxAngle, MaxAngleChangeSpeed * deltaTime);

        var direction = listenInput ? SideHeld(input) : RotationDirection.None;
        Direction = direction;
        var target = direction switch
        {
            RotationDirection.Left => -currentMaxAngle,
            RotationDirection.Right => currentMaxAngle,
            _ => 0f,
        };
        var transform = drill.Transform;
        var tilt = MoveTowardsAngle(transform.LocalRotation, target, currentAngularSpeed * deltaTime);
        transform.LocalRotation = tilt;

        if (leftIndicator is not null)
            leftIndicator.Highlighted = direction == RotationDirection.Left;
        if (rightIndicator is not null)
            rightIndicator.Highlighted = direction == RotationDirection.Right;

        var radians = tilt * (MathF.PI / 180f);
        var step = new Vec2(MathF.Sin(radians), -MathF.Cos(radians)) * (currentSpeed * deltaTime);
        var position = transform.Position;
        var dx = step.X;
        if (position.X + dx > maxXPosition)
            dx = maxXPosition - position.X;
        if (position.X + dx < minXPosition)
            dx = minXPosition - position.X;
        drillDeltaPosition = new Vec2(dx, -step.Y);
        transform.Position = new Vec2(position.X + dx, position.Y);

        Depth += drillDeltaPosition.Y;
        interactionCenterA = drill.InteractionCenterA;
        interactionCenterB = drill.InteractionCenterB;
    }

    /// <summary>The half of the screen the first finger holds (keys and pad hold one too), or none.</summary>
    public static RotationDirection SideHeld(InputState input)
    {
        if (input.TouchCount == 0)
            return RotationDirection.None;

        // Read every frame: a resize or full screen moves the centre the touch is compared with.
        var screenCenterX = input.ScreenWidth * 0.5f;
        var x = input.TouchPosition.X;
        if (x < screenCenterX)
            return RotationDirection.Left;
        return x > screenCenterX ? RotationDirection.Right : RotationDirection.None;
    }

    /// <summary>Turns along the shorter way round; tilts are the same modulo 360.</summary>
    internal static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        // From 350 towards 10 with a maxDelta of 5, delta is 20 and the result is 355. The result
        // is not wrapped, so it can leave the 0 to 360 range.
        var delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) <= maxDelta)
            return current + delta;
        return current + (MathF.Sign(delta) * maxDelta);
    }

    private static float DeltaAngle(float current, float target)
    {
        // The remainder keeps the sign of the difference and lies strictly between -360 and 360,
        // so one correction brings it within ±180: 10 - 350 = -340 becomes 20.
        var d = (target - current) % 360f;
        if (d > 180f)
            d -= 360f;
        else if (d < -180f)
            d += 360f;
        return d;
    }
}
