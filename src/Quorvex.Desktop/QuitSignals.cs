using System.Runtime.InteropServices;

namespace Quorvex.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, a shutdown, Ctrl+C, a closed terminal) ask the main loop to end
/// instead of ending the process, so that the game leaves its run as any other quit does. Every signal
/// only asks: a session's end sends SIGTERM and SIGHUP together, and the second must not cut the save short.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    // On Windows these are console events, and the process ends as soon as the handler returns.
    private static readonly TimeSpan WindowsGrace = TimeSpan.FromSeconds(4);

    private readonly List<PosixSignalRegistration> registrations = new(Handled.Length);
    private readonly TaskCompletionSource kept = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile int received;

    public QuitSignals()
    {
        foreach (var signal in Handled)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without this signal cannot send it.
            }
        }
    }

    /// <summary>The first signal that asked to quit, or null.</summary>
    public PosixSignal? Received => received == 0 ? null : (PosixSignal)received;

    /// <summary>What the quit keeps is saved: a handler still waiting may let the process end.</summary>
    public void Kept() => kept.TrySetResult();

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Interlocked.CompareExchange(ref received, (int)context.Signal, 0);
        if (OperatingSystem.IsWindows())
            kept.Task.Wait(WindowsGrace);
    }

    public void Dispose()
    {
        kept.TrySetResult();
        foreach (var registration in registrations)
            registration.Dispose();
    }
}
