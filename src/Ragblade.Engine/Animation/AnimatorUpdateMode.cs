namespace Ragblade.Engine.Animation;

/// <summary>When an animator (or aim constraint) moves its bones.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Once per frame, after the components' frame work and routines, by the frame's scaled time.</summary>
    Frame = 0,

    /// <summary>Once per physics step, after the components' physics-step work, by the step length.</summary>
    PhysicsStep = 1,
}
