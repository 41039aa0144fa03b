using System.Runtime.CompilerServices;
using Quorvex.Engine.Animation;

namespace Quorvex.Game;

/// <summary>One animation library per engine, so the run's controllers are read once and shared.</summary>
public static class RunAnimations
{
    private static readonly ConditionalWeakTable<Engine.Resources, AnimationLibrary> Libraries = new();

    public static AnimationLibrary Library(Engine.Resources resources) =>
        Libraries.GetValue(resources, static r => new AnimationLibrary(r));
}
