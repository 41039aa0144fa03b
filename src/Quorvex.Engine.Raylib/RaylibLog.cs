using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>Routes raylib's own warnings and errors into the engine log.</summary>
internal static unsafe class RaylibLog
{
    // The native callback cannot carry state, so the target log is held here for the window's lifetime.
    private static EngineLog? target;

    public static void Attach(EngineLog log)
    {
        target = log;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnLog);
    }

    public static void Detach() => target = null;

    private static string? platformError;
    private static bool capturing;

    /// <summary>From now until <see cref="EndPlatformCapture"/>, the first GLFW error is kept.</summary>
    public static void BeginPlatformCapture()
    {
        platformError = null;
        capturing = true;
    }

    /// <summary>The first GLFW error since the capture began, without raylib's prefix; null if none.</summary>
    public static string? EndPlatformCapture()
    {
        capturing = false;
        return platformError;
    }

    /// <summary>While set, raylib's warnings are kept as plain messages.</summary>
    public static bool Quiet { get; set; }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log is null || level < (int)TraceLogLevel.Warning)
            return;
        try
        {
            var raw = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (capturing && platformError is null && raw.StartsWith("GLFW", StringComparison.Ordinal))
                platformError = raw;
            var message = "raylib: " + raw;
            if (Quiet)
                log.Message(message);
            else if (level >= (int)TraceLogLevel.Error)
                log.Error(message);
            else
                log.Warning(message);
        }
        catch (Exception)
        {
            // An exception must never cross back into native code.
        }
    }
}
