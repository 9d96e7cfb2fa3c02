using System.Runtime.InteropServices;

namespace Golf.Platform.Raylib;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the window to close, as its close button does, so the run ends
/// through its normal path (scenes unloaded, settings and log flushed, exit code 0) instead of the
/// process being killed mid-frame. Listens while it is not disposed.
/// </summary>
internal sealed class CloseSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool requested;

    public CloseSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>Whether a signal asked to close; read from the frame loop.</summary>
    public bool Requested => requested;

    private void OnSignal(PosixSignalContext context)
    {
        // The default action would end the process at once; the loop ends it instead.
        context.Cancel = true;
        requested = true;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in registrations) registration.Dispose();
    }
}
