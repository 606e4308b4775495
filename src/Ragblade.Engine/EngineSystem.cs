using Ragblade.Engine.Scene;

namespace Ragblade.Engine;

/// <summary>
/// A piece of the engine that joins the frame loop (physics, animation, tweens, particles, visibility).
/// Systems run in the order they were added, at the points named by their hooks.
/// </summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>After the components' physics-step work: advance the simulation by <paramref name="step"/> seconds.</summary>
    protected internal virtual void OnPhysicsStep(float step) { }

    /// <summary>After the simulation step: deliver what it produced (contacts).</summary>
    protected internal virtual void OnAfterPhysicsStep(float step) { }

    /// <summary>Before the components' frame work, after the physics steps (pointer events of the interface).</summary>
    protected internal virtual void OnBeforeFrame() { }

    /// <summary>After the components' frame work and the frame's routine resumption.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>After the components' after-frame work, before drawing.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>After drawing (visibility notifications).</summary>
    protected internal virtual void OnAfterDraw() { }

    protected internal virtual void OnComponentEnabled(Component component) { }
    protected internal virtual void OnComponentDisabled(Component component) { }
    protected internal virtual void OnComponentDestroyed(Component component) { }
    protected internal virtual void OnShutdown() { }
}
