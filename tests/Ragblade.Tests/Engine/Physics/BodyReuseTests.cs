using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Ragblade.Engine.Physics.RigidBody;

namespace Ragblade.Tests.Engine.Physics;

/// <summary>
/// The simulation bodies of objects that leave the world are used again for the next bodies made: a reused
/// body starts exactly as a new one, and a run full of comings and goings plays out bit for bit as it does
/// when every body is made anew.
/// </summary>
public class BodyReuseTests
{
    [Fact]
    public void A_reused_body_starts_with_every_setting_and_all_its_data_as_a_body_just_made()
    {
        var world = new PhysicsWorld(_ => PhysicsWorld.Ground());
        PhysicsSystem system = world.System;
        // Made, then given everything a body can be given, moved, stepped with contacts, and removed.
        JBody used = system.NewBody();
        used.AddShape(new SphereShape(0.5f));
        used.Position = new Jitter2.LinearMath.JVector(0f, 0.4f, 0f);
        used.Velocity = new Jitter2.LinearMath.JVector(3f, -2f, 1f);
        used.AngularVelocity = new Jitter2.LinearMath.JVector(1f, 2f, 3f);
        used.Friction = 0.9f;
        used.Restitution = 0.7f;
        used.Damping = (0.3f, 0.4f);
        used.DeactivationTime = TimeSpan.FromSeconds(7);
        used.SetMassInertia(5f);
        used.AffectedByGravity = false;
        used.EnableCcd = true;
        used.Tag = "a tag";
        used.AddForce(new Jitter2.LinearMath.JVector(5f, 0f, 0f));
        world.Frames(5);
        used.RemoveShape(used.Shapes[0], MassInertiaUpdateMode.Preserve);
        system.RemoveParked(used);
        Assert.Equal(1, system.SpareBodyCount);

        JBody reused = system.NewBody();
        JBody made = system.World.CreateRigidBody();

        Assert.Same(used, reused);
        Assert.True(reused.IsValid && reused.IsActive);
        Assert.NotEqual(made.RigidBodyId, reused.RigidBodyId);
        // Every field but the ones that name the body (its memory slot, id, island and place in the body list).
        string[] own = ["handle", "RigidBodyId", "InternalIsland", "SetIndex"];
        foreach (FieldInfo f in typeof(JBody).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (own.Any(f.Name.Contains)) continue;
            object? a = f.GetValue(reused), b = f.GetValue(made);
            if (a is System.Collections.IEnumerable ca && b is System.Collections.IEnumerable cb && a is not string)
                Assert.True(!ca.GetEnumerator().MoveNext() && !cb.GetEnumerator().MoveNext(), $"{f.Name} is not empty");
            else Assert.True(Equals(a, b), $"{f.Name}: reused {a}, new {b}");
        }
        Assert.Equal(made.Island.Bodies.Count, reused.Island.Bodies.Count);
        // The data in the simulation's memory, past the slot's own index.
        byte[] reusedData = MemoryMarshal.AsBytes(new Span<RigidBodyData>(ref reused.Data)).ToArray();
        byte[] madeData = MemoryMarshal.AsBytes(new Span<RigidBodyData>(ref made.Data)).ToArray();
        Assert.Equal(madeData[4..], reusedData[4..]);
    }

    [Fact]
    public void A_run_of_pooled_balls_and_switched_triggers_ends_bit_for_bit_the_same_with_bodies_reused_or_made_anew()
    {
        (string State, int MostSpare) reused = Run(reuse: true);
        (string State, int MostSpare) anew = Run(reuse: false);
        Assert.True(reused.MostSpare > 0, "no body was ever kept for reuse");
        Assert.Equal(0, anew.MostSpare);
        Assert.Equal(anew.State, reused.State);
    }

    /// <summary>
    /// Balls fired in turn at a pile of boxes and taken away again, a trigger switched off and on, a
    /// jointed piece coming and going: every pose, velocity and contact count at the end, exactly.
    /// </summary>
    private static (string State, int MostSpare) Run(bool reuse)
    {
        var balls = new List<SceneObject>();
        var bodies = new List<RigidBody>();
        SceneObject zone = null!, piece = null!;
        ContactLog log = null!;
        var world = new PhysicsWorld(_ =>
        {
            PhysicsWorld.Ground();
            for (int i = 0; i < 6; i++)
                bodies.Add(PhysicsWorld.Box("Box " + i, new Vector3(3f + (i % 3) * 1.05f, 0.5f + (i / 3) * 1.05f, 0f), Vector3.One, body: true).GetComponent<RigidBody>()!);
            for (int i = 0; i < 4; i++)
            {
                SceneObject ball = PhysicsWorld.Ball("Ball " + i, new Vector3(-3f, 1f + i, 0f), 0.3f);
                ball.SetActive(false);
                balls.Add(ball);
            }
            zone = PhysicsWorld.Box("Zone", new Vector3(4f, 1f, 0f), new Vector3(3f, 2f, 2f));
            zone.GetComponent<Collider>()!.IsTrigger = true;
            log = zone.AddComponent<ContactLog>();
            SceneObject anchor = PhysicsWorld.Box("Anchor", new Vector3(-1f, 3f, 0f), new Vector3(0.3f, 0.3f, 0.3f), body: true);
            anchor.GetComponent<RigidBody>()!.IsKinematic = true;
            piece = PhysicsWorld.Box("Piece", new Vector3(-1f, 2f, 0f), new Vector3(0.3f, 0.8f, 0.3f), body: true);
            piece.AddComponent<FixedJoint>().ConnectedBody = anchor.GetComponent<RigidBody>();
        });
        PhysicsSettings.ReuseRemovedBodies = reuse;
        int mostSpare = 0;
        for (int shot = 0; shot < 24; shot++)
        {
            SceneObject ball = balls[shot % balls.Count];
            ball.SetActive(true);
            var body = ball.GetComponent<RigidBody>()!;
            body.Position = new Vector3(-3f, 1f + (shot % 3) * 0.7f, 0f);
            body.Velocity = new Vector3(9f + shot % 4, 1f, 0f);
            if (shot % 5 == 2) zone.SetActive(false);
            if (shot % 5 == 4) zone.SetActive(true);
            piece.SetActive(shot % 3 != 1);
            world.Frames(12);
            balls[(shot + 2) % balls.Count].SetActive(false);
            mostSpare = Math.Max(mostSpare, world.System.SpareBodyCount);
            world.Frames(3);
        }
        var state = new System.Text.StringBuilder();
        foreach (RigidBody b in bodies.Concat(balls.Concat([piece]).Select(o => o.GetComponent<RigidBody>()!)))
            state.Append($"{b.SceneObject.Name} {Bits(b.Transform.Position)} {Bits(b.Velocity)} {Bits(b.AngularVelocity)}\n");
        state.Append($"zone begins {log.Calls.Count(c => c.Begin)} ends {log.Calls.Count(c => !c.Begin)}");
        return (state.ToString(), mostSpare);
    }

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";
}
