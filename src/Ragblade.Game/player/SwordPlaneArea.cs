using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Keeps the sword's damage area, while the hero flies, where the camera shows the blade. He holds the
/// sword in his right hand, a third of a unit or more to the side of the level's plane, while every body he
/// flies at stands on that plane: a blade drawn right across a soldier would pass beside him. So in flight,
/// before every physics step, the area takes the blade's place and turn as seen from the side (its hilt on
/// the plane, its length along the blade's direction on the screen) and its volume reaches through the depth
/// of the plane; standing or lying, the area is the blade as held. The area's object sits at the hilt of
/// the blade (its parent), unturned.
/// </summary>
public class SwordPlaneArea : Component
{
    // A blade pointing nearly straight into the screen keeps its last turn: its direction on the screen says nothing.
    private const float SmallestSeenLength = 1e-3f;

    /// <summary>The blade as held, on while the hero does not fly.</summary>
    [Serialized] private Collider? _heldArea;
    /// <summary>The blade on the plane, through the whole depth a body can be at, on while he flies.</summary>
    [Serialized] private Collider? _planeArea;

    private PlayerMovment? _movement;
    private float _planeZ;
    private bool _onPlane;
    private Quaternion _turn = Quaternion.Identity;

    protected override void OnFirstFrame()
    {
        Transform root = Transform.Root;
        _planeZ = root.Position.Z;
        _movement = root.SceneObject.GetComponent<PlayerMovment>();
    }

    protected override void OnPhysicsStep()
    {
        bool flying = _movement != null && !_movement.IsDestroyed && _movement.InFly;
        if (flying != _onPlane)
        {
            _onPlane = flying;
            if (_planeArea != null) _planeArea.Enabled = flying;
            if (_heldArea != null) _heldArea.Enabled = !flying;
            if (!flying) Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        if (flying) PlaceOnPlane();
    }

    private void PlaceOnPlane()
    {
        Transform? hilt = Transform.Parent;
        if (hilt == null) return;
        Vector3 along = hilt.TransformDirection(Vector3.UnitY);
        if (along.X * along.X + along.Y * along.Y > SmallestSeenLength * SmallestSeenLength)
            _turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-along.X, along.Y));
        Vector3 p = hilt.Position;
        Transform.SetPositionAndRotation(new Vector3(p.X, p.Y, _planeZ), _turn);
    }
}
