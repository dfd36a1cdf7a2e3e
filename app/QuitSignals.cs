using System.Runtime.InteropServices;
using Platform.Core;

namespace Velmora.App;

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP (a closed terminal, a service stop) quit like the window's close button: the game's
/// quit sequence runs and the quit save finishes. A second signal, once quitting has begun, ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    static readonly PosixSignal[] s_signals = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    readonly List<PosixSignalRegistration> _registrations = [];

    public QuitSignals()
    {
        foreach (var signal in s_signals)
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    // Runs on a thread of its own: it only sets the flag the host reads each frame.
    static void OnSignal(PosixSignalContext context)
    {
        if (Application.quitRequested) return;
        context.Cancel = true;
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
