/*
 * Forwards each read and write to the clock of the runtime current at that moment, so game code
 * needs no reference to it.
 */
namespace Ragblade.Engine.Timing;

/// <summary>The current runtime's clock, for game code.</summary>
public static class Time
{
    /// <summary>
    /// Answers while no runtime is current; nothing advances it, so its times stay 0.
    /// </summary>
    private static readonly Clock s_idle = new();
    private static Clock C => Runtime.Current?.Clock ?? s_idle;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float TimeSinceStart => C.Time;
    public static float UnscaledTimeSinceStart => C.UnscaledTime;
    public static int FrameCount => C.FrameCount;
    public static bool InPhysicsStep => C.InPhysicsStep;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static float PhysicsStepLength
    {
        get => C.PhysicsStepLength;
        set => C.PhysicsStepLength = value;
    }
}
