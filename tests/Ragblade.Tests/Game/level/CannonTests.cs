using System.Numerics;
using Pools;
using Ragblade.Engine.Math;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;
using Ragblade.Tests.Game.player;

namespace Ragblade.Tests.Game.level;

/// <summary>
/// The game's cannon and cannonball templates with the level's pools in the headless hero level, real
/// physics (0.02 s frames).
/// </summary>
public class CannonTests
{
    private sealed class Rig
    {
        public HeroRig Level = null!;
        public Cannon? Cannon;
        public Pool Pool = null!;
        public readonly List<string> Errors = new();

        public static Rig Build(Action<Rig>? build = null, Vector3? cannonAt = null, Action<Cannon>? setUp = null)
        {
            var rig = new Rig();
            rig.Level = new HeroRig(() =>
            {
                SceneObject pools = SceneObject.Clone(HeroRig.Library.FindTemplate("Rig/Pools")!);
                rig.Pool = pools.Transform.Find("Physic Projectile Pool")!.SceneObject.GetComponent<Pool>()!;
                if (cannonAt is Vector3 at)
                {
                    SceneObject cannon = SceneObject.Clone(HeroRig.Library.FindTemplate("Traps/Cannon")!);
                    cannon.Transform.Position = at;
                    rig.Cannon = cannon.GetComponent<Cannon>()!;
                    setUp?.Invoke(rig.Cannon);
                }
                build?.Invoke(rig);
            }, spawn: new Vector3(-12f, 0f, 0f));
            Ragblade.Engine.Diagnostics.Log.MessageLogged += (m, st, kind) =>
            {
                if (kind >= Ragblade.Engine.Diagnostics.LogKind.Error && (m.Contains("Pool") || m.Contains("Projectile"))) rig.Errors.Add(m);
            };
            return rig;
        }

        public void Frames(int n) => Level.Frames(n);

        public void FramesFor(float seconds)
        {
            float end = Time.TimeSinceStart + seconds;
            while (Time.TimeSinceStart < end - 1e-4f) Frames(1);
        }

        /// <summary>A ball from the pool, launched by hand, floating unless <paramref name="gravity"/>.</summary>
        public PhysicProjectile Launch(Vector3 from, Vector3 velocity, bool gravity = false)
        {
            var ball = (PhysicProjectile)Pool.GetElement();
            ball.Body!.UseGravity = gravity;
            ball.Charge(from, velocity);
            return ball;
        }
    }

    [Fact]
    public void A_cannon_fires_its_first_ball_one_delay_after_it_starts_then_every_delay_along_its_up_axis()
    {
        var rig = Rig.Build(cannonAt: new Vector3(0f, 0.5f, 0f), setUp: c => c.Set("_shootDelay", 0.5f));
        rig.Cannon!.Transform.Rotation = Rotation.Euler(new Vector3(0f, 0f, -40f));
        rig.FramesFor(0.46f);
        Assert.Equal(0, rig.Cannon.Shots);
        rig.FramesFor(0.06f);
        Assert.Equal(1, rig.Cannon.Shots);
        // A wait ends on the first frame past it.
        rig.FramesFor(0.54f);
        Assert.Equal(2, rig.Cannon.Shots);

        Transform direction = (Transform)rig.Cannon.Get("_direction")!;
        Vector3 up = Rotation.Rotate(direction.Rotation, Vector3.UnitY);
        Assert.True(up.X > 0.5f);
        PhysicProjectile ball = FlyingBalls().OrderBy(b => b.Transform.Position.Y).First();
        Vector3 heading = Vector3.Normalize(ball.Body!.Velocity);
        // Fired along the up axis; gravity has only begun to bend it.
        Assert.True(Vector3.Dot(heading, up) > 0.97f, $"{heading} vs {up}");
        Assert.True(Vector3.Distance(((Transform)rig.Cannon.Get("_shootPoint")!).Position, ball.Transform.Position) < 1f);
    }

    [Fact]
    public void The_barrel_kicks_back_against_the_shot_and_a_shot_during_the_kick_starts_it_again_from_rest()
    {
        var rig = Rig.Build(cannonAt: new Vector3(0f, 0.5f, 0f), setUp: c => c.Set("_shootDelay", 0.5f).Set("_inDuration", 0.8f));
        Transform barrel = null!;
        rig.Frames(1);
        barrel = (Transform)rig.Cannon!.Get("_shootDecor")!;
        Vector3 rest = barrel.Position;
        rig.FramesFor(0.8f);
        Vector3 kicked = barrel.Position;
        // The cannon fires upwards: the barrel moves down, against the shot.
        Assert.True(kicked.Y < rest.Y - 0.05f, $"{rest} -> {kicked}");
        Assert.True(MathF.Abs(kicked.X - rest.X) < 1e-3f);

        // The second shot comes at 1.0 s, before the 0.8 s kick of the first (from 0.5 s) is done.
        float deepest = barrel.LocalPosition.Z;
        rig.FramesFor(0.22f);
        Assert.Equal(2, rig.Cannon.Shots);
        Vector3 local = barrel.LocalPosition - rig.Cannon.DefaultDecorPoint;
        Assert.True(local.Length() < deepest - rig.Cannon.DefaultDecorPoint.Z, $"{local} after a shot; deepest {deepest}");
        Assert.True(local.Z > 0f && local.Z < 0.1f, $"{local}");
    }

    [Fact]
    public void A_ball_that_meets_nothing_shrinks_away_after_its_lifetime_and_comes_back_whole()
    {
        var rig = Rig.Build();
        rig.Frames(2);
        int idle = rig.Pool.ElementsCount;
        PhysicProjectile ball = rig.Launch(new Vector3(0f, 8f, 0f), new Vector3(0.5f, 0f, 0f));
        Assert.Equal(idle - 1, rig.Pool.ElementsCount);
        rig.FramesFor(ball.LifeTime + 0.25f);
        float scale = ball.Transform.LocalScale.X;
        Assert.True(scale is > 0.05f and < 0.95f, $"scale {scale}");
        rig.FramesFor(0.3f);
        Assert.False(ball.SceneObject.ActiveSelf);
        Assert.Equal(idle, rig.Pool.ElementsCount);

        // The pool hands out the one that waited longest: take them all to get this one back.
        var taken = new List<IPoolElement>();
        for (int i = idle; i > 0; i--) taken.Add(rig.Pool.GetElement());
        Assert.Contains(ball, taken);
        Assert.Equal(Vector3.One, ball.Transform.LocalScale);
        Assert.False(ball.Reached);
        // Its collider is whole too (sized when it came back): a ray 0.2 off its centre meets it.
        ball.Body!.UseGravity = false;
        ball.Charge(new Vector3(0f, 8f, 0f), Vector3.Zero);
        rig.Frames(1);
        Assert.True(PhysicsSystem.Current!.Raycast(new Vector3(-3f, 8.2f, 0f), Vector3.UnitX, 6f, 1 << ball.SceneObject.Layer, out RaycastHit hit), "the ball came back shrunk");
        Assert.Equal(ball.SceneObject, hit.Collider.SceneObject);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_ball_that_explodes_during_its_shrink_goes_home_once_and_its_next_flight_is_not_shrunk()
    {
        SceneObject block = null!;
        // Drifting at 4 m/s, the ball meets the block 4.25 s after its launch, halfway through its shrink.
        var rig = Rig.Build(r => block = HeroRig.Box("Block", new Vector3(17.75f, 8f, 0f), Vector3.One));
        rig.Frames(2);
        int idle = rig.Pool.ElementsCount;
        PhysicProjectile ball = rig.Launch(new Vector3(0f, 8f, 0f), new Vector3(4f, 0f, 0f));
        float shrinking = 1f;
        for (int i = 0; i < 400 && ball.SceneObject.ActiveSelf; i++)
        {
            shrinking = ball.Transform.LocalScale.X;
            rig.Frames(1);
        }
        Assert.False(ball.SceneObject.ActiveSelf);
        Assert.True(shrinking is > 0.05f and < 0.95f, $"scale {shrinking} when it exploded");
        Assert.Equal(idle, rig.Pool.ElementsCount);
        block.Transform.Position = new Vector3(20f, 8f, 0f);

        // Handed out again before the old shrink would have ended: it flies whole.
        var taken = new List<IPoolElement>();
        for (int i = idle; i > 0 && !taken.Contains(ball); i--) taken.Add(rig.Pool.GetElement());
        Assert.Contains(ball, taken);
        foreach (IPoolElement e in taken) if (e != ball) e.BackToPool();
        ball.Body!.UseGravity = false;
        ball.Charge(new Vector3(0f, 8f, 0f), Vector3.Zero);
        rig.FramesFor(0.6f);
        Assert.True(ball.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, ball.Transform.LocalScale);
        Assert.Empty(rig.Errors);
        rig.FramesFor(ball.LifeTime);
        Assert.Equal(idle, rig.Pool.ElementsCount);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_ball_flies_through_a_trigger_with_nothing_to_hurt_and_explodes_on_the_wall_behind_it()
    {
        SceneObject wall = null!;
        var rig = Rig.Build(r =>
        {
            SceneObject area = HeroRig.Box("Camera Area", new Vector3(3f, 4f, 0f), new Vector3(2f, 4f, 4f));
            area.GetComponent<BoxCollider>()!.IsTrigger = true;
            wall = HeroRig.Box("Wall", new Vector3(7f, 4f, 0f), new Vector3(1f, 6f, 4f));
        });
        rig.Frames(2);
        // Its second flight too, when its collider is a trigger volume.
        PhysicProjectile ball = (PhysicProjectile)rig.Pool.GetElement();
        foreach (bool second in new[] { false, true })
        {
            ball.Body!.UseGravity = false;
            ball.Charge(new Vector3(0f, 4f, 0f), new Vector3(10f, 0f, 0f));
            Assert.Equal(second, ball.GetComponent<SphereCollider>()!.IsTrigger);
            rig.FramesFor(0.35f);
            Assert.True(ball.SceneObject.ActiveSelf, "exploded in the trigger");
            Assert.True(ball.Transform.Position.X > 3.5f);
            rig.FramesFor(0.4f);
            Assert.False(ball.SceneObject.ActiveSelf, "never exploded on the wall");
            Assert.True(ball.Transform.Position.X < 7f);
            var others = new List<IPoolElement>();
            for (int i = rig.Pool.ElementsCount; i > 0; i--)
            {
                IPoolElement e = rig.Pool.GetElement();
                if (e == ball) break;
                others.Add(e);
            }
            foreach (IPoolElement e in others) e.BackToPool();
            Assert.True(ball.SceneObject.ActiveSelf);
        }
    }

    [Theory]
    // the ball's damage and push, what it should hurt and whether it knocks, and how far above the chest it
    // flies (a ball that only grazes the body is bounced off it before the hit is known, yet knocks it on)
    [InlineData(1f, 7f, 1f, true, 0f)]
    [InlineData(0f, 7f, 0f, true, 0f)]
    [InlineData(1f, 0f, 1f, false, 0f)]
    [InlineData(1f, 7f, 1f, true, 0.25f)]
    [InlineData(1f, 7f, 1f, true, 0.35f)]
    public void A_ball_hurts_and_knocks_the_bone_it_hits_by_its_damage_and_push(float damage, float push, float hurt, bool knocked, float over)
    {
        var rig = Rig.Build();
        rig.Frames(10);
        rig.Level.Controller.SetRagdollMode(RagdollMode.FullRagdoll, 1f, false);
        rig.Frames(30);
        RigidBody chest = rig.Level.Bone("Chest").Rigidbody;
        Vector3 at = chest.Position;
        PhysicProjectile ball = (PhysicProjectile)rig.Pool.GetElement();
        ball.Set("_damage", damage);
        ball.SetPushForce(push, false);
        ball.Body!.UseGravity = false;
        ball.Charge(at + new Vector3(-2f, over, 0f), new Vector3(12f, 0f, 0f));
        float fastest = 0f;
        for (int i = 0; i < 20 && ball.SceneObject.ActiveSelf; i++)
        {
            rig.Frames(1);
            foreach (RagdolledBone b in rig.Level.Controller.RagdolledBones) fastest = MathF.Max(fastest, b.Rigidbody.Velocity.X);
        }
        Assert.False(ball.SceneObject.ActiveSelf);
        Assert.Equal(rig.Level.Hero.MaxHealth - hurt, rig.Level.Hero.CurrentHealth);
        Assert.Equal(knocked, fastest > push * 0.8f && push > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cannon_firing_for_many_seconds_allocates_nothing_per_frame_once_warmed_up_whether_or_not_bodies_are_kept_while_away(bool keep)
    {
        // Every 0.3 s a ball is taken from the pool, flies, explodes on the floor with its effect, and goes home.
        var rig = Rig.Build(cannonAt: new Vector3(0f, 0.5f, 0f), setUp: c => c.Set("_shootDelay", 0.3f));
        PhysicsSettings.KeepBodiesWhileAway = keep;
        rig.Cannon!.Transform.Rotation = Rotation.Euler(new Vector3(0f, 0f, -40f));
        // The warm-up lets the pool, the effects and the simulation's own lists grow to what the shots need.
        rig.FramesFor(20f);
        int shots = rig.Cannon.Shots;
        var frames = new List<long>();
        for (int i = 0; i < 600; i++) frames.Add(Allocations.During(() => rig.Frames(1)));
        Assert.True(rig.Cannon.Shots - shots >= 35, $"{rig.Cannon.Shots - shots} shots");
        Assert.True(frames.Sum() == 0, $"{frames.Sum()} bytes over 600 frames; frames that allocated: {string.Join(", ", frames.Select((b, i) => (b, i)).Where(x => x.b != 0).Select(x => $"{x.i}: {x.b}"))}");
        Assert.Empty(rig.Errors);
    }

    private static List<PhysicProjectile> FlyingBalls()
    {
        var found = new List<PhysicProjectile>();
        foreach (SceneObject root in Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects)
            foreach (PhysicProjectile p in root.GetComponentsInChildren<PhysicProjectile>(includeInactive: true))
                if (p.SceneObject.ActiveInHierarchy) found.Add(p);
        return found;
    }
}
