using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// Keeps the enabled renderers, lights and overlay texts for the drawing backend, and after each drawn
/// frame tells renderers' objects when they become visible or invisible to the main camera (worked out only
/// for renderers whose object has a component listening for it).
/// </summary>
public sealed class RenderRegistry : EngineSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<ScreenText> _texts = new();
    private readonly List<WorldText> _worldTexts = new();
    private readonly List<IOverlayDrawable> _overlays = new();
    private readonly List<Particles.ParticleEffect> _particles = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<SpriteRenderer> _sprites = new();
    // Enabled renderers seen by the main camera after the last drawn frame.
    private int _visibleCount;

    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    public IReadOnlyList<Particles.ParticleEffect> ParticleEffects => _particles;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<DirectionalLight> Lights => _lights;
    public IReadOnlyList<ScreenText> Texts => _texts;
    public IReadOnlyList<WorldText> WorldTexts => _worldTexts;
    public IReadOnlyList<IOverlayDrawable> Overlays => _overlays;

    /// <summary>Whether visibility is worked out after each frame (the headless host has no drawing but keeps it).</summary>
    public bool TrackVisibility { get; set; } = true;

    protected internal override void OnComponentEnabled(Component component)
    {
        switch (component)
        {
            case MeshRenderer r:
                r.ShadowOwnerKnown = false;
                _renderers.Add(r);
                // A clone of a seen renderer comes seen; it is told when it goes like any other.
                if (r.IsVisible) _visibleCount++;
                break;
            case DirectionalLight l: _lights.Add(l); break;
            case ScreenText t: _texts.Add(t); break;
            case WorldText w: _worldTexts.Add(w); break;
            case Particles.ParticleEffect p: _particles.Add(p); break;
            case LineRenderer line: _lines.Add(line); break;
            case SpriteRenderer sprite: _sprites.Add(sprite); break;
        }
        if (component is IOverlayDrawable o) _overlays.Add(o);
    }

    protected internal override void OnComponentDisabled(Component component)
    {
        switch (component)
        {
            case MeshRenderer r:
                _renderers.Remove(r);
                if (r.IsVisible) { r.IsVisible = false; _visibleCount--; Notify(r, false); }
                break;
            case DirectionalLight l: _lights.Remove(l); break;
            case ScreenText t: _texts.Remove(t); break;
            case WorldText w: _worldTexts.Remove(w); break;
            case Particles.ParticleEffect p: _particles.Remove(p); break;
            case LineRenderer line: _lines.Remove(line); break;
            case SpriteRenderer sprite: _sprites.Remove(sprite); break;
        }
        if (component is IOverlayDrawable o) _overlays.Remove(o);
    }

    protected internal override void OnAfterDraw()
    {
        if (!TrackVisibility) return;
        // With nothing seen and nobody listening there is nothing to work out (a crowd's skin is not walked).
        if (_visibleCount == 0 && Runtime.Lifecycle.VisibilityListenerCount == 0) return;
        Camera? camera = Camera.Main;
        for (int i = 0; i < _renderers.Count; i++)
        {
            MeshRenderer r = _renderers[i];
            // Only what someone listens to is worth the bounds test (a seen one is still told when it goes).
            if (!r.IsVisible && r.SceneObject.VisibilityListeners == 0) continue;
            bool visible = false;
            if (camera != null && r.Mesh != null)
            {
                (System.Numerics.Vector3 centre, float radius) = r.WorldBounds;
                visible = camera.SeesSphere(centre, radius);
            }
            if (visible == r.IsVisible) continue;
            r.IsVisible = visible;
            _visibleCount += visible ? 1 : -1;
            Notify(r, visible);
        }
    }

    private static void Notify(MeshRenderer r, bool visible)
    {
        foreach (Component c in r.SceneObject.AllComponents)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled && c is not MeshRenderer) continue;
            if (visible) c.OnBecameVisible();
            else c.OnBecameInvisible();
        }
    }
}

/// <summary>Something drawn on the screen overlay by the backend (the interface canvas joins through this).</summary>
public interface IOverlayDrawable
{
    int OverlayOrder { get; }
}
