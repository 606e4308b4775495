/*
 * Checks when renderers count as visible to the main camera and how a camera maps between world
 * and screen. The visibility tests put a camera at z -10 looking along +z, move a box in and out
 * of view, and run a frame after each move, since visibility is worked out during frames. A
 * Watcher on the box records the callbacks, and its presence also decides whether an unseen
 * renderer is worked out at all. The screen test needs no frame and asks the camera directly.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// Keeps the callbacks in order as true for seen and false for lost, so a test can catch a
    /// missing, repeated or swapped call.
    /// </summary>
    private sealed class Watcher : Component
    {
        public readonly List<bool> Changes = new();
        protected internal override void OnBecameVisible() => Changes.Add(true);
        protected internal override void OnBecameInvisible() => Changes.Add(false);
    }

    [Fact]
    public void A_renderer_starts_unseen_and_is_told_when_the_main_camera_sees_it_and_loses_it()
    {
        var world = new TestWorld();
        var camera = SceneObject.Create("Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var box = SceneObject.Create("Box");
        box.Transform.Position = new Vector3(50, 0, 0); // far off to the side
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(Vector3.One);
        var watcher = box.AddComponent<Watcher>();

        world.Frames(2);
        Assert.False(renderer.IsVisible);
        // Starting out of view is no change, so OnBecameInvisible must not be called for it.
        Assert.Empty(watcher.Changes);

        box.Transform.Position = Vector3.Zero;
        world.Frames(1);
        Assert.True(renderer.IsVisible);
        box.Transform.Position = new Vector3(0, 0, -20); // behind the camera
        world.Frames(1);
        Assert.Equal(new[] { true, false }, watcher.Changes);
    }

    [Fact]
    public void Only_a_renderer_with_a_listener_is_worked_out_and_a_listener_added_later_is_told_at_once()
    {
        var world = new TestWorld();
        var camera = SceneObject.Create("Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var box = SceneObject.Create("Box");
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(Vector3.One);

        world.Frames(2);
        Assert.False(renderer.IsVisible); // in view, but nobody asks

        // The box has not moved, so the listener alone makes the difference: the next frame works
        // out visibility and reports it.
        var watcher = box.AddComponent<Watcher>();
        world.Frames(1);
        Assert.True(renderer.IsVisible);
        Assert.Equal(new[] { true }, watcher.Changes);

        // A seen renderer whose listener goes is still told when it leaves the view.
        SceneObject.Destroy(watcher);
        // This frame passes with the listener gone and the box still in view; the renderer has to
        // stay tracked, or the move below would leave it marked visible.
        world.Frames(1);
        box.Transform.Position = new Vector3(50, 0, 0);
        world.Frames(1);
        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void A_clone_of_a_seen_renderer_is_told_when_it_leaves_the_view_with_nobody_listening_any_more()
    {
        var world = new TestWorld();
        var camera = SceneObject.Create("Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var box = SceneObject.Create("Box");
        box.AddComponent<MeshRenderer>().Mesh = Mesh.Box(Vector3.One);
        box.AddComponent<Watcher>();
        world.Frames(1);

        SceneObject copy = SceneObject.Clone(box, new Vector3(1, 0, 0), Quaternion.Identity);
        MeshRenderer copied = copy.GetComponent<MeshRenderer>()!;
        // No frame has run since cloning, so the value was carried over from the source and not
        // worked out for the copy.
        Assert.True(copied.IsVisible); // cloned as it was
        SceneObject.Destroy(box);
        // The clone got a Watcher of its own; with it and the source box destroyed, nothing is
        // left listening.
        SceneObject.Destroy(copy.GetComponent<Watcher>());
        world.Frames(1);
        Assert.True(copied.IsVisible);

        copy.Transform.Position = new Vector3(50, 0, 0);
        world.Frames(1);
        Assert.False(copied.IsVisible);
    }

    [Fact]
    public void World_to_screen_gives_pixels_from_the_bottom_left_and_signed_depth()
    {
        var world = new TestWorld();
        var obj = SceneObject.Create("Camera");
        obj.Transform.Position = new Vector3(0, 0, -10);
        Camera camera = obj.AddComponent<Camera>();
        Vector3 centre = camera.WorldToScreenPoint(Vector3.Zero);
        // The origin is straight ahead, so it lands at the middle of the screen, x 270 and y 480,
        // with a depth of 0 - (-10) = 10.
        Assert.Equal(new Vector3(270, 480, 10), centre);
        Vector3 upRight = camera.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(upRight.X > 270 && upRight.Y > 480);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0);
        // The depth in Z is what lets the pixel be turned back into the same world point.
        Vector3 back = camera.ScreenToWorldPoint(upRight);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), back) < 1e-3f);
    }
}
