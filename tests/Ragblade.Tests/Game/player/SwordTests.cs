/*
 * Flings the hero's sword into a wall and checks what follows: the strike, the hang, the letting
 * go and the glide back to the hand's mount. Each test builds a HeroRig with one wall, finds the
 * SwordJoint with FindJoint, presses and releases an aim, then steps frames until the joint
 * reports Connected. From there the tests part: a press pulls the sword out, the wall is switched
 * off or destroyed, the wall goes and a press comes in the same frame, or the joint's own object
 * is destroyed.
 */
using System.Numerics;
using Ragblade.Content.Bodies;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.player;

public class SwordTests
{
    [Fact]
    public void A_flung_sword_sticks_in_the_wall_it_strikes_the_hero_hangs_and_a_press_pulls_it_out()
    {
        SceneObject? wall = null;
        // The box is 1 wide around x 3.2 and 6 high around y 3, so it spans x 2.7 to 3.7 and y 0
        // to 6. The lambda hands the wall out to the test, which needs it later as the expected
        // parent of the joint.
        var rig = new HeroRig(() => wall = HeroRig.Box("Wall", new Vector3(3.2f, 3f, 0f), new Vector3(1f, 6f, 4f)));
        rig.Frames(30);
        SwordJoint joint = FindJoint();
        var events = new List<string>();
        // Subscribed before the press, so the list holds the order of the whole flight and not
        // just its end.
        rig.Movment.StartFly += () => events.Add("fly");
        rig.Movment.Ragdolled += () => events.Add("ragdolled");
        rig.Movment.SwordConnected += () => events.Add("stuck");
        rig.Movment.SwordDisconnected += () => events.Add("loose");

        Assert.False(rig.Movment.SwordStuck);
        rig.Press();
        // Aimed at chest height of the wall: the hips fly along the aim.
        rig.Release(new Vector3(4f, 3.2f, 0f));
        // Stops in the frame the sword sticks, so the checks below see that moment. A miss ends
        // after 100 frames and fails on the next assert, which prints the events so far.
        for (int i = 0; i < 100 && !joint.Connected; i++) rig.Frames(1);

        Assert.True(joint.Connected, string.Join(",", events));
        Assert.True(rig.Movment.SwordStuck);
        Assert.Equal(new[] { "fly", "ragdolled", "stuck" }, events);
        // The joint becomes a child of what it struck. That is why the wall's fate matters to the
        // sword in the tests below.
        Assert.Same(wall!.Transform, joint.Transform.Parent);
        CharacterJoint hold = joint.GetComponent<CharacterJoint>()!;
        Assert.True(hold.IsConnected);
        Assert.Same(rig.Hero.Hand, hold.ConnectedBody);

        // Hanging: the limp body stays off the ground, the hand at the joint's reach.
        RigidBody hand = rig.Hero.Hand!;
        // Measured right at the strike and compared after 100 frames of hanging: the distance may
        // drift by less than 0.15, which shows the hold neither stretches nor lets go.
        float reach = Vector3.Distance(hand.Position, joint.Transform.Position);
        rig.Frames(100);
        Assert.Equal(RagdollMode.FullRagdoll, rig.Controller.RagdollMode);
        Assert.True(MathF.Abs(Vector3.Distance(hand.Position, joint.Transform.Position) - reach) < 0.15f);
        Assert.True(rig.Bone("FootL").Transform.Position.Y > 0.3f, $"foot at {rig.Bone("FootL").Transform.Position}");

        rig.Press();
        Assert.False(joint.Connected);
        Assert.False(rig.Movment.SwordStuck);
        Assert.False(hold.IsConnected);
        Assert.Equal("loose", events[^1]);
        // Once loose, the joint must not stay under the wall; it moves to the trash collector's
        // transform.
        Assert.Same(TrashCollector.Transform, joint.Transform.Parent);
        // Looked up while the sword is still a child of the joint. After the glide its parent is
        // the hand's mount and the same Find would no longer reach it.
        Transform sword = joint.Transform.Find(HeroBuilder.SwordName) ?? throw new InvalidOperationException("the sword is not on the joint");
        // The press slows time for aiming, and the glide home counts physics-step lengths.
        rig.Frames(150);
        Assert.Equal(HeroBuilder.MountName, sword.Parent!.Name);
        // Exact equality: the glide has to end on the mount itself, not just near it.
        Assert.Equal(Vector3.Zero, sword.LocalPosition);
    }

    /// <summary>
    /// Both ways of losing the wall must end alike: one "loose" event, the joint alive under the
    /// trash collector, and the sword back on its mount.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sword_stuck_in_something_switched_off_or_destroyed_comes_loose_and_returns_to_the_hand(bool destroy)
    {
        SceneObject? wall = null;
        var rig = new HeroRig(() => wall = HeroRig.Box("Wall", new Vector3(3.2f, 3f, 0f), new Vector3(1f, 6f, 4f)));
        rig.Frames(30);
        SwordJoint joint = FindJoint();
        var events = new List<string>();
        rig.Movment.SwordDisconnected += () => events.Add("loose");
        rig.Press();
        rig.Release(new Vector3(4f, 3.2f, 0f));
        for (int i = 0; i < 100 && !joint.Connected; i++) rig.Frames(1);
        Assert.True(joint.Connected);

        // The joint is a child of the wall here, so it would be destroyed or hidden along with it
        // unless it gets out from under it first. The asserts on IsDestroyed and ActiveInHierarchy
        // below check just that.
        if (destroy) SceneObject.Destroy(wall);
        else wall!.SetActive(false);
        rig.Frames(2);

        Assert.False(joint.IsDestroyed);
        Assert.False(joint.Connected);
        Assert.False(rig.Movment.SwordStuck);
        Assert.False(joint.GetComponent<CharacterJoint>()!.IsConnected);
        Assert.Equal(new[] { "loose" }, events);
        Assert.Same(TrashCollector.Transform, joint.Transform.Parent);
        Assert.True(joint.SceneObject.ActiveInHierarchy);
        Transform sword = joint.Transform.Find(HeroBuilder.SwordName) ?? throw new InvalidOperationException("the sword is not on the joint");
        rig.Frames(100);
        Assert.Equal(HeroBuilder.MountName, sword.Parent!.Name);
        Assert.True(sword.SceneObject.ActiveInHierarchy);
        // The hero dropped from it, and the next press is an ordinary one.
        Assert.True(rig.Bone("FootL").Transform.Position.Y < 0.4f, $"foot at {rig.Bone("FootL").Transform.Position}");
        rig.Press();
        // Still a single "loose": a press with the sword already free must not raise
        // SwordDisconnected again.
        Assert.Equal(new[] { "loose" }, events);
    }

    [Fact]
    public void A_press_in_the_frame_the_holder_is_switched_off_pulls_the_sword_out_without_an_error()
    {
        SceneObject? wall = null;
        var rig = new HeroRig(() => wall = HeroRig.Box("Wall", new Vector3(3.2f, 3f, 0f), new Vector3(1f, 6f, 4f)));
        rig.Frames(30);
        SwordJoint joint = FindJoint();
        var events = new List<string>();
        rig.Movment.SwordDisconnected += () => events.Add("loose");
        rig.Press();
        rig.Release(new Vector3(4f, 3.2f, 0f));
        for (int i = 0; i < 100 && !joint.Connected; i++) rig.Frames(1);
        Assert.True(joint.Connected);
        var exceptions = new List<string>();
        // Collects exceptions that are reported to the log instead of being thrown into the test,
        // where they would otherwise go unnoticed.
        void OnLog(string message, string stack, Ragblade.Engine.Diagnostics.LogKind kind)
        {
            if (kind == Ragblade.Engine.Diagnostics.LogKind.Exception) exceptions.Add(message);
        }
        // The event is static and outlives the test, so the handler is taken off in the finally
        // block even when a step throws.
        Ragblade.Engine.Diagnostics.Log.MessageLogged += OnLog;
        try
        {
            // A wall that breaks switches its intact part off; the press reaches the hero before the let-go it schedules.
            wall!.SetActive(false);
            rig.Press();
            rig.Frames(2);
        }
        finally { Ragblade.Engine.Diagnostics.Log.MessageLogged -= OnLog; }

        Assert.Empty(exceptions);
        Assert.False(joint.Connected);
        Assert.False(joint.GetComponent<CharacterJoint>()!.IsConnected);
        // Two causes meet here, the vanished holder and the press, yet the sword may come loose
        // only once.
        Assert.Equal(new[] { "loose" }, events);
        Assert.True(joint.SceneObject.ActiveInHierarchy);
        Assert.Same(TrashCollector.Transform, joint.Transform.Parent);
        Transform sword = joint.Transform.Find(HeroBuilder.SwordName) ?? throw new InvalidOperationException("the sword is not on the joint");
        rig.Frames(100);
        Assert.Equal(HeroBuilder.MountName, sword.Parent!.Name);
        Assert.True(sword.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_stuck_sword_destroyed_with_its_holder_holds_nothing_and_a_press_throws_nothing()
    {
        SceneObject? wall = null;
        var rig = new HeroRig(() => wall = HeroRig.Box("Wall", new Vector3(3.2f, 3f, 0f), new Vector3(1f, 6f, 4f)));
        rig.Frames(30);
        SwordJoint joint = FindJoint();
        rig.Press();
        rig.Release(new Vector3(4f, 3.2f, 0f));
        for (int i = 0; i < 100 && !joint.Connected; i++) rig.Frames(1);
        Assert.True(joint.Connected);
        var exceptions = new List<string>();
        void OnLog(string message, string stack, Ragblade.Engine.Diagnostics.LogKind kind)
        {
            if (kind == Ragblade.Engine.Diagnostics.LogKind.Exception) exceptions.Add(message);
        }
        Ragblade.Engine.Diagnostics.Log.MessageLogged += OnLog;
        try
        {
            // Here the joint's own object is destroyed and the wall stays, the reverse of the
            // destroy case above, where the wall goes and the joint survives.
            SceneObject.Destroy(joint.SceneObject);
            rig.Frames(2);
            // The C# reference outlives the destroyed component, so Connected can still be read
            // and must have turned false before the press comes.
            Assert.False(joint.Connected);
            rig.Press();
            rig.Frames(5);
        }
        finally { Ragblade.Engine.Diagnostics.Log.MessageLogged -= OnLog; }

        Assert.Empty(exceptions);
    }

    /// <summary>
    /// Searches the active scene root by root and returns the first joint found, throwing if there
    /// is none, so callers need no null check. It reads Runtime.Current, so a rig has to be built
    /// first.
    /// </summary>
    private static SwordJoint FindJoint()
    {
        foreach (SceneObject root in Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects)
        {
            SwordJoint? j = root.GetComponentInChildren<SwordJoint>();
            if (j != null) return j;
        }
        throw new InvalidOperationException("no sword joint");
    }
}
