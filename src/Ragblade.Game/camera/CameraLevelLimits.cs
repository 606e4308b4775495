using Ragblade.Engine.Scene;

/// <summary>
/// The camera limits of a whole level, put on the camera rig on the first frame, so they hold from the start
/// of play (the backdrop is sized to cover every view the rig can take inside them); level areas may glide
/// them to their own later.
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
        rig.PlaceLimits(XMin, XMax, YMin, YMax);
    }
}
