using Ragblade.Engine.Scene;

/// <summary>
/// The camera limits of a whole level, handed to the camera rig on the first frame; the rig glides to
/// them once play begins, and level areas may change them later.
/// </summary>
public class CameraLevelLimits : Component
{
    public float XMin = -100f;
    public float XMax = 1000f;
    public float YMin = -100f;
    public float YMax = 100f;

    protected override void OnFirstFrame()
    {
        CameraContolller rig = GetComponent<CameraContolller>() ?? CameraContolller.Instance
            ?? throw new InvalidOperationException($"The level limits on '{SceneObject.Name}' need a camera rig.");
        rig.SetPositionLimit(XMin, XMax, YMin, YMax);
    }
}
