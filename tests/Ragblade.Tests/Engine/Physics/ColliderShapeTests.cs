/*
 * Holds a collider shape against two references in the physics library: its own placed shape, and
 * its own filter for pairing shapes. The first test is run once for each kind and placement that
 * Placements names. Make and Place turn those two strings into a shape and a pose, and both
 * implementations are then asked the same questions. The answers go to AssertSameBits, or to plain
 * equality for mass and inertia. The second test needs a real world, since pairing depends on
 * which body a shape has been added to.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ragblade.Engine.Physics;

namespace Ragblade.Tests.Engine.Physics;

public class ColliderShapeTests
{
    /// <summary>
    /// Crosses three kinds with five placements, which gives 15 test cases. Only the names travel
    /// through the theory data; Make and Place build the values from them inside the test, so a
    /// name added here needs its own arm there.
    /// </summary>
    public static TheoryData<string, string> Placements()
    {
        var data = new TheoryData<string, string>();
        foreach (string kind in new[] { "box", "sphere", "capsule" })
            foreach (string placement in new[] { "at the centre", "offset", "turned", "offset and turned", "turned a hair" })
                data.Add(kind, placement);
        return data;
    }

    /// <summary>
    /// Returns a new shape at every call, so the shapes under comparison share no instance. A name
    /// other than "box" or "sphere" falls to the capsule without an error.
    /// </summary>
    private static RigidBodyShape Make(string kind) => kind switch
    {
        "box" => new BoxShape(0.4f, 0.25f, 0.7f),
        "sphere" => new SphereShape(0.3f),
        _ => new CapsuleShape(0.12f, 0.5f),
    };

    private static (JVector, JMatrix) Place(string placement)
    {
        // The axis is normalized first because an axis-angle rotation needs one of unit length. It
        // lies along none of the main axes, so a turn of 1.1 radians (about 63 degrees) mixes all
        // three coordinates.
        JMatrix turned = JMatrix.CreateFromQuaternion(JQuaternion.CreateFromAxisAngle(JVector.Normalize(new JVector(0.3f, -1f, 0.5f)), 1.1f));
        // Within the tolerance the library takes a turn as none.
        JMatrix hair = JMatrix.CreateFromQuaternion(JQuaternion.CreateFromAxisAngle(JVector.UnitZ, 2e-7f));
        // The last arm serves "turned a hair", and would also take a misspelt name without
        // complaint.
        return placement switch
        {
            "at the centre" => (JVector.Zero, JMatrix.Identity),
            "offset" => (new JVector(0.05f, -0.3f, 0.12f), JMatrix.Identity),
            "turned" => (JVector.Zero, turned),
            "offset and turned" => (new JVector(-0.2f, 0.07f, 0.3f), turned),
            _ => (new JVector(0f, 0.1f, 0f), hair),
        };
    }

    /// <summary>
    /// A collider's shape answers the collision tests (support points, centre, box at a pose, mass) exactly as the
    /// library's own placed shape does, to the last bit, for every kind and placement: the physics plays out the
    /// same as with the plain library shape, only with fewer calls.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_collider_shape_answers_as_the_library_placed_shape_does_to_the_bit(string kind, string placement)
    {
        (JVector offset, JMatrix turn) = Place(placement);
        // The first argument is null, so everything called on the shape below has to work without
        // it.
        var ours = new ColliderShape(null!, Make(kind), offset, turn);
        var theirs = new TransformedShape(Make(kind), offset, turn);
        // A placement set again after the shape was made (as a body rebuilding its shapes does) is taken up too.
        var moved = new ColliderShape(null!, Make(kind), new JVector(1f, 2f, 3f), JMatrix.Identity) { Translation = offset, Transformation = turn };

        // The seed comes from the lengths of the names, so a failing case repeats with the same
        // numbers: "box" with "offset" gives 3 * 31 + 6 = 99.
        var random = new Random(kind.Length * 31 + placement.Length);
        JVector RandomVector() => new((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
        // Random vectors would hardly ever hit the edge cases, so they are listed by hand:
        // directions along an axis, one of zero length, and ones with negative zeros, whose sign a
        // bitwise comparison can see.
        var directions = new List<JVector> { JVector.UnitX, -JVector.UnitY, JVector.UnitZ, new(0f, 0f, -0f), new(-0f, 1f, 0f) };
        for (int i = 0; i < 200; i++) directions.Add(RandomVector());
        // Both shapes get the same directions, but the random generator runs on between them, so
        // the second one is tried at other poses than the first.
        foreach (ColliderShape shape in new[] { ours, moved })
        {
            foreach (JVector d in directions)
            {
                shape.SupportMap(in d, out JVector a);
                theirs.SupportMap(in d, out JVector b);
                AssertSameBits(b, a, $"support along {d}");
            }
            shape.GetCenter(out JVector ca);
            theirs.GetCenter(out JVector cb);
            AssertSameBits(cb, ca, "centre");
            for (int i = 0; i < 100; i++)
            {
                // The first pass has no rotation and the second no shift, so each is also seen
                // without the other. Adding 0.01 to Z keeps the axis from having zero length
                // should all three random parts come out as 0, as that could not be normalized.
                JQuaternion orientation = i == 0 ? JQuaternion.Identity : JQuaternion.CreateFromAxisAngle(JVector.Normalize(RandomVector() + new JVector(0f, 0f, 0.01f)), (float)random.NextDouble() * 6f);
                JVector position = i == 1 ? JVector.Zero : RandomVector() * 40f;
                shape.CalculateBoundingBox(in orientation, in position, out JBoundingBox ba);
                theirs.CalculateBoundingBox(in orientation, in position, out JBoundingBox bb);
                AssertSameBits(bb.Min, ba.Min, $"box low at {orientation} {position}");
                AssertSameBits(bb.Max, ba.Max, $"box high at {orientation} {position}");
            }
            shape.CalculateMassInertia(out JSymmetricMatrix ia, out JVector ma, out float mass);
            theirs.CalculateMassInertia(out JSymmetricMatrix ib, out JVector mb, out float massB);
            Assert.Equal(massB, mass);
            Assert.Equal(ib, ia);
            AssertSameBits(mb, ma, "centre of mass");
        }
    }

    /// <summary>
    /// The simulation's tree pairs collider shapes, and collider shapes with the library's plain ones, exactly as
    /// the library's own filter would: never two shapes of one body, always shapes of two bodies.
    /// </summary>
    [Fact]
    public void The_tree_pairs_shapes_as_the_library_filter_does()
    {
        using var world = new Jitter2.World();
        Jitter2.Dynamics.RigidBody one = world.CreateRigidBody(), other = world.CreateRigidBody();
        var shapes = new RigidBodyShape[]
        {
            new ColliderShape(null!, Make("box"), JVector.Zero, JMatrix.Identity),
            new ColliderShape(null!, Make("capsule"), new JVector(0f, 0.5f, 0f), JMatrix.Identity),
            Make("sphere"),
            new ColliderShape(null!, Make("sphere"), JVector.Zero, JMatrix.Identity),
            Make("box"),
        };
        // The first three shapes go to one body and the last two to the other. This has to come
        // before the pairing, which compares the RigidBody of both shapes.
        for (int i = 0; i < shapes.Length; i++) (i < 3 ? one : other).AddShape(shapes[i]);
        int sameBody = 0, twoBodies = 0;
        foreach (RigidBodyShape a in shapes)
            foreach (RigidBodyShape b in shapes)
            {
                if (a == b) continue;
                bool expected = Jitter2.World.DefaultDynamicTreeFilter(a, b);
                Assert.Equal(expected, PhysicsSystem.TreePairs(a, b));
                if (a.RigidBody == b.RigidBody) sameBody++;
                else twoBodies++;
                // Checks the library's answer itself, so that the two filters cannot pass by
                // agreeing on something else.
                Assert.Equal(a.RigidBody != b.RigidBody, expected);
            }
        // Pairs are counted in both orders: 3 * 2 + 2 * 1 = 8 within a body and 2 * 3 * 2 = 12
        // across the two, together the 5 * 4 = 20 pairs of different shapes.
        Assert.Equal(8, sameBody);
        Assert.Equal(12, twoBodies);
    }

    /// <summary>
    /// Compares the raw bits of the floats, which is stricter than ==: 0 and -0 count as different,
    /// while a NaN equals one with the same bits. The message prints with R so that values
    /// differing only in the last bit can be told apart.
    /// </summary>
    private static void AssertSameBits(JVector expected, JVector actual, string what)
    {
        bool same = BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
            && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z);
        Assert.True(same, $"{what}: expected {expected.X:R} {expected.Y:R} {expected.Z:R}, got {actual.X:R} {actual.Y:R} {actual.Z:R}");
    }
}
