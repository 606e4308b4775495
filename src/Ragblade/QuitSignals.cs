using System.Runtime.InteropServices;

namespace Ragblade;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP end the game through its normal quit, as closing the window does: the loop
/// stops after the frame it is in, scenes are destroyed and progress is saved.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    public QuitSignals(Action quit)
    {
        foreach (PosixSignal signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    quit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; closing the console arrives as the others.
            }
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
