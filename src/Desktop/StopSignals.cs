using System.Runtime.InteropServices;

namespace Stackrun.Desktop;

/// <summary>
/// A request to end from outside (the system's terminate, a hang-up, Ctrl+C) ends the game as its own
/// close does, at the end of a frame: the window remembers its place, a recording is finished and the
/// progress written, instead of being cut off wherever the signal fell.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile bool requested;

    public bool Requested => requested;

    public static StopSignals Listen()
    {
        var s = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try { s.registrations.Add(PosixSignalRegistration.Create(signal, s.OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { } // a system without it ends as before
        }
        return s;
    }

    void OnSignal(PosixSignalContext context)
    {
        // A second request while the first is being honoured ends the game at once, as the system would.
        if (requested) return;
        context.Cancel = true;
        requested = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
