using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

/// <summary>On a moving object: entering a camera area hands the area's limits to the camera rig. Leaving keeps them.</summary>
public class CameraAreaController : Component
{
    protected override void OnContactBegin(in Contact contact)
    {
        Collider? other = contact.OtherCollider;
        if (other == null || other.IsDestroyed) return;
        CameraArea? area = other.SceneObject.GetComponent<CameraArea>();
        if (area == null) return;
        CameraContolller.Instance?.SetPositionLimit(area.ClampXMin, area.ClampXMax, area.ClampYMin, area.ClampYMax);
    }
}
