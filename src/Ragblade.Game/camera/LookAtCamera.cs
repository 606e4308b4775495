/*
 * Copies the main camera's orientation after each frame, using the camera found on the first
 * frame.
 */
using Ragblade.Engine.Math;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

/// <summary>Keeps a world-space element facing the way the camera looks.</summary>
public class LookAtCamera : Component
{
    private Transform? _cameraTransform;

    protected override void OnFirstFrame() => _cameraTransform = Camera.Main?.Transform;

    protected override void OnAfterFrame()
    {
        if (_cameraTransform == null || _cameraTransform.IsDestroyed) return;
        // Uses the camera's direction rather than the line to it, so elements in different places
        // stay parallel.
        Transform.Rotation = Rotation.LookRotation(_cameraTransform.Forward, _cameraTransform.Up);
    }
}
