using System.Numerics;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Process-wide physics settings, set by content at start: gravity, the layer-pair collision matrix and
/// the threading of the step. Layers are 0 to 31, as on scene objects.
/// </summary>
public static class PhysicsSettings
{
    public const int AllLayers = -1;

    // Bit b of row a is set when layer a collides with layer b; the matrix is kept symmetric.
    private static readonly uint[] s_matrix = NewMatrix();

    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// Steps on worker threads. Off by default: single-threaded steps give the same result on every run,
    /// which replays and tests rely on.
    /// </summary>
    public static bool Multithreaded { get; set; }

    /// <summary>Whether ray casts and overlaps report trigger colliders.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// A disabled rigid body (and a static collider's body) is kept out of the world to be put back as it
    /// is, so pooled objects come and go without making bodies (see <see cref="ParkedBody"/>). Off by
    /// default: a kept body changes the simulation's inner bookkeeping (which contacts it holds where, so
    /// the order it solves them in), and with it the exact course of every later step, so recorded runs
    /// made without it play out otherwise. Shapes are kept either way, and removed bodies' objects are used
    /// again (<see cref="BodyRecycler"/>), neither of which changes anything.
    /// </summary>
    public static bool KeepBodiesWhileAway { get; set; }

    /// <summary>
    /// Removed bodies' objects are used again for new ones (see <see cref="BodyRecycler"/>). On in the game;
    /// off only to check that a run goes exactly as it would with every body made anew.
    /// </summary>
    internal static bool ReuseRemovedBodies { get; set; } = true;

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            s_matrix[layerA] &= ~(1u << layerB);
            s_matrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            s_matrix[layerA] |= 1u << layerB;
            s_matrix[layerB] |= 1u << layerA;
        }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Check(layerA);
        Check(layerB);
        return !LayersCollide(layerA, layerB);
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public static int CollisionMaskOf(int layer)
    {
        Check(layer);
        return (int)s_matrix[layer];
    }

    /// <summary>Every layer collides with every layer again; gravity and the query setting return to their defaults.</summary>
    public static void Reset()
    {
        for (int i = 0; i < 32; i++) s_matrix[i] = uint.MaxValue;
        Gravity = new Vector3(0f, -9.81f, 0f);
        QueriesHitTriggers = true;
        Multithreaded = false;
        KeepBodiesWhileAway = false;
        ReuseRemovedBodies = true;
    }

    internal static bool LayersCollide(int layerA, int layerB) => (s_matrix[layerA & 31] & (1u << (layerB & 31))) != 0;

    private static uint[] NewMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }
}
