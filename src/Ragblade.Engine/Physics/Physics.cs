using System.Numerics;

namespace Ragblade.Engine.Physics;

/// <summary>Scene queries against the current runtime's physics world.</summary>
public static class Physics
{
    public const int AllLayers = PhysicsSettings.AllLayers;

    /// <summary>Whether ray casts and overlaps report trigger colliders (one setting for the whole game).</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsSettings.QueriesHitTriggers;
        set => PhysicsSettings.QueriesHitTriggers = value;
    }

    public static Vector3 Gravity
    {
        get => PhysicsSettings.Gravity;
        set => PhysicsSettings.Gravity = value;
    }

    /// <summary>
    /// The first collider on a layer of <paramref name="layerMask"/> met by the ray within
    /// <paramref name="maxDistance"/>; a collider that contains the origin is not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        PhysicsSystem? system = PhysicsSystem.Current;
        if (system == null) { hit = default; return false; }
        return system.Raycast(origin, direction, maxDistance, layerMask, out hit);
    }

    /// <summary>
    /// A ray cast that leaves the simulation exactly as it was: it sees the bodies where the last step left them
    /// (a body placed by hand since is seen where it was), so an onlooker that is not part of the game, such as
    /// the bot, can look as often as it likes and a recording of its input still replays to the same state.
    /// </summary>
    public static bool RaycastAsStepped(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        PhysicsSystem? system = PhysicsSystem.Current;
        if (system == null) { hit = default; return false; }
        return system.Raycast(origin, direction, maxDistance, layerMask, out hit, placePending: false);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, AllLayers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns their count.</summary>
    public static int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results)
    {
        PhysicsSystem? system = PhysicsSystem.Current;
        if (system == null) { results.Clear(); return 0; }
        return system.OverlapSphere(centre, radius, layerMask, results);
    }

    /// <summary>
    /// A sphere overlap that leaves the simulation exactly as it was: it sees the bodies where the last step left
    /// them, so a question about the fixed geometry changes nothing that follows.
    /// </summary>
    public static int OverlapSphereAsStepped(Vector3 centre, float radius, int layerMask, List<Collider> results)
    {
        PhysicsSystem? system = PhysicsSystem.Current;
        if (system == null) { results.Clear(); return 0; }
        return system.OverlapSphere(centre, radius, layerMask, results, placePending: false);
    }

    /// <summary>The mask of one layer, for queries.</summary>
    public static int LayerMask(int layer) => 1 << layer;
}
