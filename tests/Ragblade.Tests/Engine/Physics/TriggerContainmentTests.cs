/*
 * Checks that a small trigger sphere lying wholly inside a large one gives a single contact begin
 * and no end. The scene holds just these two volumes, and Counter on the large one tallies the
 * calls it receives. The test turns the large sphere a little before each of 200 frames and
 * compares the totals afterwards, so a contact that is lost and found again shows up as extra
 * counts.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Physics;

public class TriggerContainmentTests
{
    private sealed class Counter : Component
    {
        public int Begins, Ends;
        protected internal override void OnContactBegin(in Contact c) => Begins++;
        protected internal override void OnContactEnd(in Contact c) => Ends++;
    }

    /// <summary>
    /// Zero puts both centres in one point, where no direction leads from one to the other. At 4.5
    /// the small sphere reaches 4.5 + 0.45 = 4.95, still well inside the radius of 6.5.
    /// </summary>
    [Theory]
    // distance of the small volume's centre from the large one's
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1.7f)]
    [InlineData(4.5f)]
    public void A_small_volume_held_deep_inside_a_large_trigger_begins_once_and_never_ends(float distance)
    {
        Counter? counter = null;
        var world = new TestWorld(_ =>
        {
            var area = SceneObject.Create("Area");
            area.Transform.Position = new Vector3(0f, 0.98f, 0f);
            var sphere = area.AddComponent<SphereCollider>();
            sphere.Radius = 6.5f;
            sphere.IsTrigger = true;
            counter = area.AddComponent<Counter>();
            var small = SceneObject.Create("Small");
            small.Transform.Position = new Vector3(distance, 0.98f, 0f);
            var body = small.AddComponent<RigidBody>();
            // A kinematic body keeps the small sphere in place, so its distance stays the one
            // given.
            body.IsKinematic = true;
            body.UseGravity = false;
            var inner = small.AddComponent<SphereCollider>();
            inner.Radius = 0.45f;
            inner.IsTrigger = true;
        });
        for (int i = 0; i < 200; i++)
        {
            // The area turns a little each step, as one carried by a turning body does.
            counter!.Transform.Rotation = Ragblade.Engine.Math.Rotation.Euler(0f, -90f + (i % 7) * 0.5f, 0f);
            world.Frames(1);
        }
        Assert.Equal(1, counter!.Begins);
        Assert.Equal(0, counter.Ends);
    }
}
