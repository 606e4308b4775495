namespace Ragblade.Engine.Platform;

/// <summary>
/// The device's haptic motor: one light impact pulse. A desktop has none, so a pulse only counts;
/// a device backend may hook <see cref="Backend"/> to play it.
/// </summary>
public static class Haptics
{
    /// <summary>Pulses asked for since start (what tests and replays read).</summary>
    public static int PulseCount { get; private set; }

    /// <summary>Plays the pulse on a device that has a motor; none on the desktop.</summary>
    public static Action? Backend { get; set; }

    /// <summary>No pulse counted and no device backend: a new run starts from here.</summary>
    public static void Reset()
    {
        PulseCount = 0;
        Backend = null;
    }

    public static void LightPulse()
    {
        PulseCount++;
        Backend?.Invoke();
    }
}
