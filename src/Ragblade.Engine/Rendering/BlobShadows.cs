using System.Numerics;
using Ragblade.Engine.Physics;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// Works out the soft shadows under characters and objects for a frame, from what is drawn: every moving
/// body (or every <see cref="ShadowCaster"/>'s group) throws one shadow straight down onto the nearest upward
/// face of a box that does not move with a body (the ground, platforms, walls' tops). The shadow spreads and
/// fades as the caster rises, and is cut to the face it lies on, so it never hangs over an edge. Read-only:
/// nothing in the scene or the physics changes, so drawing leaves every run's outcome alone. Allocates
/// nothing once its lists have grown.
/// </summary>
public sealed class BlobShadows
{
    public const int Capacity = 128;
    /// <summary>Darkness of the shadow of a body that has no caster of its own.</summary>
    public const float BodyDarkness = 0.5f;
    /// <summary>Height above its surface at which a shadow has faded out.</summary>
    public const float FadeHeight = 7f;
    /// <summary>How much wider a shadow grows per unit of height.</summary>
    public const float Spread = 0.12f;
    /// <summary>Height over the surface the shadow is drawn at.</summary>
    public const float Lift = 0.012f;
    /// <summary>The ray down starts this far above the caster's lowest part, so a foot sunk into a platform still finds its top.</summary>
    public const float RayStart = 0.45f;
    public const float MaxDrop = 30f;
    public const float SmallestRadius = 0.22f;

    private struct Receiver
    {
        public Matrix4x4 ToLocal, ToWorld;
        public Vector3 Min, Max;
    }

    private struct Caster
    {
        public object Key;
        public float Darkness;
        public float MinX, MaxX, MinZ, MaxZ, Bottom;
    }

    private readonly BlobShadow[] _shadows = new BlobShadow[Capacity];
    private readonly List<Receiver> _receivers = new();
    private readonly List<Caster> _casters = new();
    private int _count;

    public int Count => _count;
    public ReadOnlySpan<BlobShadow> Shadows => _shadows.AsSpan(0, _count);

    public void Plan(IReadOnlyList<MeshRenderer> renderers)
    {
        _count = 0;
        _receivers.Clear();
        _casters.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.Mesh == null || r.IsDestroyed || !r.IsActiveAndEnabled || r.Mesh.Indices.Length == 0) continue;
            if ((r.Material?.Color.W ?? 1f) < 0.999f) continue;
            MeshRenderer.RigidBodyOwner owner = Owner(r);
            bool moving = owner.Body is { IsDestroyed: false, IsKinematic: false } && owner.Body.IsActiveAndEnabled;
            if (r.Mesh.IsBox && !moving) AddReceiver(r);
            if (!r.CastsShadow) continue;
            if (owner.Caster is { IsDestroyed: false } caster && caster.IsActiveAndEnabled) AddCaster(caster, caster.Darkness, r);
            else if (moving) AddCaster(owner.Body!, BodyDarkness, r);
        }
        for (int i = 0; i < _casters.Count && _count < Capacity; i++) Cast(_casters[i]);
    }

    private static MeshRenderer.RigidBodyOwner Owner(MeshRenderer r)
    {
        if (!r.ShadowOwnerKnown)
        {
            r.ShadowOwner = new MeshRenderer.RigidBodyOwner
            {
                Body = r.SceneObject.GetComponentInParent<RigidBody>(),
                Caster = r.SceneObject.GetComponentInParent<ShadowCaster>(),
            };
            r.ShadowOwnerKnown = true;
        }
        return r.ShadowOwner;
    }

    private void AddReceiver(MeshRenderer r)
    {
        Matrix4x4 world = r.DrawMatrix;
        if (!Matrix4x4.Invert(world, out Matrix4x4 local)) return;
        _receivers.Add(new Receiver { ToWorld = world, ToLocal = local, Min = r.Mesh!.BoundsMin, Max = r.Mesh.BoundsMax });
    }

    private void AddCaster(object key, float darkness, MeshRenderer r)
    {
        (Vector3 c, float radius) = r.WorldBounds;
        if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z) || !float.IsFinite(radius)) return;
        float spread = radius * 0.7f;
        for (int i = 0; i < _casters.Count; i++)
        {
            if (!ReferenceEquals(_casters[i].Key, key)) continue;
            Caster k = _casters[i];
            k.MinX = MathF.Min(k.MinX, c.X - spread);
            k.MaxX = MathF.Max(k.MaxX, c.X + spread);
            k.MinZ = MathF.Min(k.MinZ, c.Z - spread);
            k.MaxZ = MathF.Max(k.MaxZ, c.Z + spread);
            k.Bottom = MathF.Min(k.Bottom, c.Y - spread);
            _casters[i] = k;
            return;
        }
        _casters.Add(new Caster
        {
            Key = key, Darkness = darkness,
            MinX = c.X - spread, MaxX = c.X + spread, MinZ = c.Z - spread, MaxZ = c.Z + spread, Bottom = c.Y - spread,
        });
    }

    private void Cast(in Caster caster)
    {
        var origin = new Vector3((caster.MinX + caster.MaxX) * 0.5f, caster.Bottom + RayStart, (caster.MinZ + caster.MaxZ) * 0.5f);
        int best = -1, bestAxis = 0;
        float bestDrop = MaxDrop;
        bool bestUpper = true;
        for (int i = 0; i < _receivers.Count; i++)
        {
            if (!Drop(_receivers[i], origin, out float drop, out int axis, out bool upper) || drop >= bestDrop) continue;
            best = i; bestDrop = drop; bestAxis = axis; bestUpper = upper;
        }
        if (best < 0) return;
        Receiver face = _receivers[best];
        Vector3 localAxis = Axis(bestAxis) * (bestUpper ? 1f : -1f);
        Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(localAxis, Matrix4x4.Transpose(face.ToLocal)));
        if (normal.Y < 0.5f) return;

        Vector3 point = origin - new Vector3(0f, bestDrop, 0f);
        float height = MathF.Max(0f, caster.Bottom - point.Y);
        float alpha = System.Math.Clamp(caster.Darkness, 0f, 1f) * MathF.Max(0f, 1f - height / FadeHeight);
        if (alpha < 0.03f) return;
        float grow = 1f + height * Spread;
        float rx = MathF.Max(SmallestRadius, (caster.MaxX - caster.MinX) * 0.5f) * grow;
        float rz = MathF.Max(SmallestRadius, (caster.MaxZ - caster.MinZ) * 0.5f) * grow;

        // The face's own two axes, so the shadow's rectangle can be cut to the face.
        int a = bestAxis == 0 ? 1 : 0, b = bestAxis == 2 ? 1 : 2;
        Vector3 local = Vector3.Transform(point, face.ToLocal);
        float ea = LocalExtent(face.ToWorld, a, rx, rz), eb = LocalExtent(face.ToWorld, b, rx, rz);
        float a0 = Get(local, a) - ea, a1 = Get(local, a) + ea, b0 = Get(local, b) - eb, b1 = Get(local, b) + eb;
        float ca0 = MathF.Max(a0, Get(face.Min, a)), ca1 = MathF.Min(a1, Get(face.Max, a));
        float cb0 = MathF.Max(b0, Get(face.Min, b)), cb1 = MathF.Min(b1, Get(face.Max, b));
        if (ca1 <= ca0 || cb1 <= cb0) return;
        float plane = bestUpper ? Get(face.Max, bestAxis) : Get(face.Min, bestAxis);
        Vector3 lift = normal * Lift;
        _shadows[_count++] = new BlobShadow
        {
            Corner00 = World(face.ToWorld, bestAxis, plane, a, ca0, b, cb0) + lift,
            Corner10 = World(face.ToWorld, bestAxis, plane, a, ca1, b, cb0) + lift,
            Corner11 = World(face.ToWorld, bestAxis, plane, a, ca1, b, cb1) + lift,
            Corner01 = World(face.ToWorld, bestAxis, plane, a, ca0, b, cb1) + lift,
            UvMin = new Vector2((ca0 - a0) / (a1 - a0), (cb0 - b0) / (b1 - b0)),
            UvMax = new Vector2((ca1 - a0) / (a1 - a0), (cb1 - b0) / (b1 - b0)),
            Alpha = alpha,
            Point = point,
            Normal = normal,
            Height = height,
        };
    }

    /// <summary>How far down from <paramref name="origin"/> the ray enters the box, and through which face; false when it misses or starts inside.</summary>
    private static bool Drop(in Receiver box, Vector3 origin, out float drop, out int axis, out bool upper)
    {
        drop = 0f; axis = 1; upper = true;
        Vector3 o = Vector3.Transform(origin, box.ToLocal);
        Vector3 d = Vector3.TransformNormal(new Vector3(0f, -1f, 0f), box.ToLocal);
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float ok = Get(o, k), dk = Get(d, k), min = Get(box.Min, k), max = Get(box.Max, k);
            if (MathF.Abs(dk) < 1e-9f)
            {
                if (ok < min || ok > max) return false;
                continue;
            }
            float t0 = (min - ok) / dk, t1 = (max - ok) / dk;
            bool fromUpper = t1 < t0;
            if (fromUpper) (t0, t1) = (t1, t0);
            if (t0 > enter) { enter = t0; axis = k; upper = fromUpper; }
            exit = MathF.Min(exit, t1);
        }
        if (enter < 0f || enter > exit) return false;
        // The local direction carries the box's scale: a distance along it is a distance in the world.
        drop = enter;
        return true;
    }

    private static float LocalExtent(in Matrix4x4 toWorld, int axis, float rx, float rz)
    {
        Vector3 along = Vector3.TransformNormal(Axis(axis), toWorld);
        float length = along.Length();
        if (length < 1e-9f) return 0f;
        Vector3 unit = along / length;
        float world = MathF.Abs(unit.X) * rx + MathF.Abs(unit.Z) * rz + MathF.Abs(unit.Y) * MathF.Min(rx, rz);
        return world / length;
    }

    private static Vector3 World(in Matrix4x4 toWorld, int k, float plane, int a, float va, int b, float vb)
    {
        Vector3 p = default;
        Set(ref p, k, plane);
        Set(ref p, a, va);
        Set(ref p, b, vb);
        return Vector3.Transform(p, toWorld);
    }

    private static Vector3 Axis(int k) => k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ;

    private static float Get(Vector3 v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int k, float value)
    {
        if (k == 0) v.X = value;
        else if (k == 1) v.Y = value;
        else v.Z = value;
    }
}
