using System.Runtime.InteropServices;

namespace Ragblade;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP end the game through its normal quit, as closing the window does: the loop
/// stops after the frame it is in, scenes are destroyed and progress is saved. The signals are caught from
/// the start of the run; one that comes while the content is still loading is kept and handed to the loop
/// when it is attached. A signal the game was started with ignored (nohup ignores SIGHUP, a script's
/// background job SIGINT) stays ignored: the runtime keeps an ignored signal so, registered or not.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private bool _requested;
    private Action? _quit;

    public QuitSignals()
    {
        foreach (PosixSignal signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    Request();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; closing the console arrives as the others.
            }
        }
    }

    /// <summary>What quits the game from now on; a signal that came before is passed on at once.</summary>
    public void Attach(Action quit)
    {
        lock (_gate)
        {
            _quit = quit;
            if (_requested) quit();
        }
    }

    private void Request()
    {
        lock (_gate)
        {
            _requested = true;
            _quit?.Invoke();
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
