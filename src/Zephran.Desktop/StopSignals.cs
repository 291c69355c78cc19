using System.Runtime.InteropServices;

namespace Zephran.Desktop;

/// <summary>Ctrl+C and SIGTERM as a request to stop between two frames rather than an end in the middle of one:
/// the run then ends as it does when it is closed, and writes what it keeps (its replay) from a whole frame.</summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration onInt;
    private readonly PosixSignalRegistration onTerm;
    private volatile bool requested;

    public StopSignals()
    {
        onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    }

    public bool Requested => requested;

    private void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        requested = true;
    }

    public void Dispose()
    {
        onInt.Dispose();
        onTerm.Dispose();
    }
}
