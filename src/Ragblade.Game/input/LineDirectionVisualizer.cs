/*
 * Shows the aim while a press is held. On its first frame it subscribes to the InputManager's
 * events and hides its own object; a press shows it, each drag places the arrow and the line, and
 * a release hides it again. Drags arrive as offsets from the hero, so the hero's current position
 * is added every time.
 */
using System.Numerics;
using GameController;
using Ragblade.Engine.Math;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>An arrow at the end of the aim with a straight line to it from the hero.</summary>
public class LineDirectionVisualizer : Component
{
    [Serialized] private Transform? _arrow;
    [Serialized] private LineRenderer? _lineRenderer;
    [Serialized] private Vector3 _lineBias;

    private Transform? _playerTransform;

    protected override void OnFirstFrame()
    {
        InputManager input = InputManager.Instance ?? throw new InvalidOperationException("The aim arrow needs an InputManager in the scene.");
        input.TapDownPoint += OnTapDownPoint;
        input.TapUpPoint += OnTapUpPoint;
        input.DragDiection += OnDragDiection;
        // The handlers are plain event subscriptions, so a press still reaches them while the
        // object is inactive and can turn it back on.
        SceneObject.SetActive(false);
        // Looked up once: if no hero is registered by now, drags draw nothing.
        _playerTransform = GeneralObjects.Instance?.PlayerCharacter?.Transform;
    }

    private void OnTapDownPoint(Vector3 point) => SceneObject.SetActive(true);

    private void OnTapUpPoint(Vector3 point)
    {
        SceneObject.SetActive(false);
        // Emptied so that the next press does not show the previous line before its first drag
        // arrives.
        if (_lineRenderer != null) _lineRenderer.PositionCount = 0;
    }

    private void OnDragDiection(Vector3 direction)
    {
        if (_playerTransform == null) return;
        Vector3 hero = _playerTransform.Position;
        Vector3 end = hero + direction;
        if (_arrow != null)
        {
            _arrow.Position = end;
            _arrow.Rotation = Rotation.LookRotation(direction, Vector3.UnitY);
        }
        if (_lineRenderer == null) return;
        _lineRenderer.PositionCount = 2;
        _lineRenderer.SetPosition(0, hero);
        // The bias moves the line's far end but not the arrow: hero (1,0,0), direction (2,0,0) and
        // bias (0,0,1) put the arrow at (3,0,0) and the line's end at (3,0,1).
        _lineRenderer.SetPosition(1, end + _lineBias);
    }
}
