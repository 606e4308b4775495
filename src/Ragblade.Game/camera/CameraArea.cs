using System.Numerics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// A level region with camera limits of its own, given either as absolute world values or as offsets from
/// the region's position; which set counts is chosen per region, and the other is derived on the first frame.
/// </summary>
public class CameraArea : Component
{
    public float ClampXMin;
    public float ClampXMax;
    public float ClampYMin;
    public float ClampYMax;

    [Serialized] private float _clampPositionXMin;
    [Serialized] private float _clampPositionXMax;
    [Serialized] private float _clampPositionYMin;
    [Serialized] private float _clampPositionYMax;
    [Serialized] private bool _revert;

    protected override void OnFirstFrame()
    {
        Vector3 p = Transform.Position;
        if (_revert)
        {
            _clampPositionXMin = ClampXMin - p.X;
            _clampPositionXMax = ClampXMax - p.X;
            _clampPositionYMax = ClampYMax - p.Y;
            _clampPositionYMin = ClampYMin - p.Y;
        }
        else
        {
            ClampXMin = p.X + _clampPositionXMin;
            ClampXMax = p.X + _clampPositionXMax;
            ClampYMax = p.Y + _clampPositionYMax;
            ClampYMin = p.Y + _clampPositionYMin;
        }
    }
}
