using System.Runtime.InteropServices;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;

namespace Pellivar.App.Hosting;

/// <summary>
/// Turns SIGINT (Ctrl+C), SIGTERM and SIGHUP into the app's own quit request, so that they end
/// the run the way closing the window does: the frame finishes, every component hears of the
/// quit, and the settings are saved. The signal arrives on a thread of the runtime and only sets a
/// flag; the quit itself is asked on the main thread at the start of the next frame. A second
/// signal, while the quit is under way, ends the process at once.
/// </summary>
public sealed class QuitSignals : IEngineSystem, IDisposable
{
    public int Order => SystemOrder.HostSignals;

    private readonly PosixSignalRegistration[] _registrations;
    private int _received;
    private bool _quitAsked;

    public QuitSignals()
    {
        _registrations = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, OnSignal))];
    }

    /// <summary>The signal that asked the run to end, if one did.</summary>
    public PosixSignal? Received => Volatile.Read(ref _received) is var s and not 0 ? (PosixSignal)s : null;

    /// <summary>Main thread, first thing in a frame.</summary>
    public void BeginFrame()
    {
        if (_quitAsked || Received is not { } signal) return;
        _quitAsked = true;
        Log.Info($"quit: {signal} received");
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal is taken over; a later one keeps its default action and ends the process.
        if (Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) == 0) context.Cancel = true;
    }
}
