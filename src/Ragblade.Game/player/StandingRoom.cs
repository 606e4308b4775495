using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Whether the hero has room to stand up where he lies: the upright column his body takes, from above his
/// lying body to the top of his head, is clear of the level's fixed geometry (blocks, platforms) over him; a
/// wall he lies against does not take it.
/// Loose bodies (crates, barrels, other characters) do not count: getting up pushes them aside. Also finds
/// the nearest spot along the level, on either side, where he would have room. It asks about fixed geometry
/// only, so its queries see the bodies where the last step left them and change nothing in the simulation.
/// </summary>
public class StandingRoom : Component
{
    /// <summary>How high the upright body reaches above the ground it stands on.</summary>
    [Serialized] private float _height = 1.85f;
    /// <summary>Half the width of the upright body, arms at its sides.</summary>
    [Serialized] private float _radius = 0.3f;
    /// <summary>How far below the hips the ground he would stand on is looked for.</summary>
    [Serialized] private float _groundDistance = 1.2f;
    /// <summary>The layers of what can stand in the way and of the ground (the hero's own layers left out).</summary>
    [Serialized] private int _mask;

    /// <summary>How high a body lying on the ground reaches: nothing lower can be over him.</summary>
    private const float LyingHeight = 0.45f;

    private readonly List<Collider> _hits = new();

    public float Height => _height;

    /// <summary>
    /// Room to stand above the ground under <paramref name="hips"/>; <paramref name="groundY"/> is that
    /// ground's height (or a little below the hips when there is no ground within reach).
    /// </summary>
    public bool HasRoom(Vector3 hips, out float groundY)
    {
        groundY = GroundUnder(hips);
        return ColumnIsClear(hips.X, groundY, hips.Z);
    }

    public bool HasRoom(Vector3 hips) => HasRoom(hips, out _);

    /// <summary>
    /// The nearest x within <paramref name="maxDistance"/> of <paramref name="hips"/>, on the same ground, with
    /// room to stand and a way there low enough to slide along; false when there is none.
    /// </summary>
    public bool FindRoom(Vector3 hips, float maxDistance, out float x)
    {
        float groundY = GroundUnder(hips);
        float step = _radius;
        bool leftOpen = true, rightOpen = true;
        for (float d = step; d <= maxDistance + 1e-4f && (leftOpen || rightOpen); d += step)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                if (side < 0 ? !leftOpen : !rightOpen) continue;
                float cx = hips.X + side * d;
                // The way there is a lying body's height: a wall that closes it ends the search on that side.
                if (Blocked(new Vector3(cx, groundY + _radius + 0.05f, hips.Z)))
                {
                    if (side < 0) leftOpen = false;
                    else rightOpen = false;
                    continue;
                }
                if (ColumnIsClear(cx, groundY, hips.Z))
                {
                    x = cx;
                    return true;
                }
            }
        }
        x = hips.X;
        return false;
    }

    private float GroundUnder(Vector3 hips) =>
        Physics.RaycastAsStepped(hips, new Vector3(0f, -1f, 0f), _groundDistance, _mask, out RaycastHit hit) && hit.Collider != null && !hit.Collider.IsTrigger
            ? hit.Point.Y
            : hips.Y - _radius;

    private bool ColumnIsClear(float x, float groundY, float z)
    {
        // Something at a lying body's own height is a wall he lies against, which the standing capsule keeps
        // him off: only what is over him, where he lies clear of it, takes the room to stand.
        if (Blocked(new Vector3(x, groundY + _radius + 0.05f, z))) return true;
        // Spheres stacked from above a lying body to the top of the head.
        float bottom = groundY + LyingHeight + _radius, top = groundY + _height - _radius;
        for (float y = bottom; ; y += _radius)
        {
            if (Blocked(new Vector3(x, MathF.Min(y, top), z))) return false;
            if (y >= top) return true;
        }
    }

    private bool Blocked(Vector3 centre)
    {
        Physics.OverlapSphereAsStepped(centre, _radius, _mask, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            Collider c = _hits[i];
            if (!c.IsTrigger && c.AttachedRigidBody == null && c is not CharacterController)
            {
                _hits.Clear();
                return true;
            }
        }
        _hits.Clear();
        return false;
    }
}
