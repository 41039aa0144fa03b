namespace Quorvex.Engine;

/// <summary>The two build facts the game asks about.</summary>
public sealed record BuildInfo(bool IsDebugBuild, bool IsDesignerMode)
{
    public static bool CompiledDebug
    {
        get
        {
#if DEBUG
            return true;
#else
            return false;
#endif
        }
    }
}
