/*
 * Pins down when a component's life points run: on creation, during frames, on switching objects
 * off and on, on destruction and on quitting. A Recorder component appends each call, prefixed
 * with its tag, to a static list, which the tests compare with the expected order. Since the list
 * is shared, every test clears it at the start, and some clear it again to look at one phase
 * alone. Two further components change the scene from inside their own life points to check
 * creation and activation under way.
 */
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine;

public class LifePointOrderTests
{
    /// <summary>On its enable, switches its first child off and on again, as a skin picker shows one look.</summary>
    private sealed class ChildToggler : Component
    {
        protected internal override void OnEnable()
        {
            // Needs at least one child on the object when it is enabled.
            SceneObject child = Transform.Children[0].SceneObject;
            child.SetActive(false);
            child.SetActive(true);
        }
    }

    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Empty until the caller sets it, so calls made while AddComponent is still running are
        /// logged without a name, as in ":create".
        /// </summary>
        public string Tag = "";
        protected internal override void OnCreate() => Calls.Add(Tag + ":create");
        protected internal override void OnEnable() => Calls.Add(Tag + ":enable");
        protected internal override void OnDisable() => Calls.Add(Tag + ":disable");
        protected internal override void OnFirstFrame() => Calls.Add(Tag + ":first");
        protected internal override void OnFrame() => Calls.Add(Tag + ":frame");
        protected internal override void OnAfterFrame() => Calls.Add(Tag + ":after");
        protected internal override void OnPhysicsStep() => Calls.Add(Tag + ":step");
        protected internal override void OnDestroyed() => Calls.Add(Tag + ":destroyed");
    }

    [Fact]
    public void Life_points_run_in_the_documented_order()
    {
        Recorder.Calls.Clear();
        // 1/50 s frames with the default 0.02 s step: one physics step a frame.
        var world = new TestWorld(frameTime: 0.02f);
        var obj = SceneObject.Create("A");
        obj.AddComponent<Recorder>().Tag = "a";
        Assert.Equal(new[] { ":create", ":enable" }, Recorder.Calls);
        Recorder.Calls.Clear();

        world.Frames(1);
        Assert.Equal(new[] { "a:first", "a:step", "a:frame", "a:after" }, Recorder.Calls);
        Recorder.Calls.Clear();

        // Destruction is put off until the end of the next frame: nothing is logged here, the
        // object still gets one full frame, and disable then comes before destroyed.
        SceneObject.Destroy(obj);
        Assert.Empty(Recorder.Calls);
        Assert.False(obj.IsDestroyed);
        world.Frames(1);
        Assert.Equal(new[] { "a:step", "a:frame", "a:after", "a:disable", "a:destroyed" }, Recorder.Calls);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Loaded_scene_creates_objects_only_after_the_whole_scene_exists()
    {
        Recorder.Calls.Clear();
        int objectsSeenAtCreation = -1;
        // While the scene is being built, create and enable are held back. The marker is therefore
        // logged first, and the tags are already set when the life points run, unlike with a
        // component added to a running world.
        var world = new TestWorld(scene =>
        {
            var first = SceneObject.Create("First");
            first.AddComponent<Recorder>().Tag = "first";
            Recorder.Calls.Add("built-first");
            var second = SceneObject.Create("Second");
            second.AddComponent<Recorder>().Tag = "second";
            objectsSeenAtCreation = scene.RootObjects.Count;
        });
        Assert.Equal(2, objectsSeenAtCreation);
        Assert.Equal(new[] { "built-first", "first:create", "first:enable", "second:create", "second:enable" }, Recorder.Calls);
    }

    [Fact]
    public void Object_created_during_a_frame_starts_on_the_next_frame()
    {
        Recorder.Calls.Clear();
        // A frame is half a physics step here, so a step need not fall in each one. That is why
        // the checks below look for single entries and not for a full list.
        var world = new TestWorld(frameTime: 0.01f);
        var spawner = SceneObject.Create("Spawner").AddComponent<SpawnOnFrame>();
        world.Frames(1);
        Assert.Equal(new[] { ":create", ":enable" }, Recorder.Calls); // the tag is set after AddComponent returns
        Recorder.Calls.Clear();
        world.Frames(1);
        Assert.Equal("late:first", Recorder.Calls[0]);
        Assert.Contains("late:frame", Recorder.Calls);
    }

    private sealed class SpawnOnFrame : Component
    {
        private bool _done;
        protected internal override void OnFrame()
        {
            // Spawns once only; otherwise the second frame would add another object and its calls
            // to the log.
            if (_done) return;
            _done = true;
            SceneObject.Create("Late").AddComponent<Recorder>().Tag = "late";
        }
    }

    [Fact]
    public void Deactivation_disables_and_reactivation_enables_without_creating_again()
    {
        Recorder.Calls.Clear();
        var world = new TestWorld();
        var parent = SceneObject.Create("P");
        var child = SceneObject.Create("C", parent.Transform);
        child.AddComponent<Recorder>().Tag = "c";
        world.Frames(1);
        Recorder.Calls.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { "c:disable" }, Recorder.Calls);
        // The extra frame shows that a component under an inactive parent gets no frame calls.
        world.Frames(1);
        Assert.Equal(new[] { "c:disable" }, Recorder.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:disable", "c:enable" }, Recorder.Calls);
    }

    [Fact]
    public void Quitting_runs_destroyed_life_points()
    {
        Recorder.Calls.Clear();
        var world = new TestWorld();
        SceneObject.Create("A").AddComponent<Recorder>().Tag = "a";
        var keep = SceneObject.Create("Keep");
        keep.AddComponent<Recorder>().Tag = "keep";
        // One object is marked to survive scene loads and one is not, as quitting must destroy
        // both kinds.
        keep.KeepAcrossSceneLoads();
        world.Frames(1);
        Recorder.Calls.Clear();
        world.Host.Shutdown();
        Assert.Contains("a:destroyed", Recorder.Calls);
        Assert.Contains("keep:destroyed", Recorder.Calls);
    }

    [Fact]
    public void A_child_switched_on_by_its_parents_enable_is_enabled_once_and_drawn_once()
    {
        Recorder.Calls.Clear();
        var world = new TestWorld();
        var parent = SceneObject.Create("P");
        // The parent is switched off before anything is added, so create and enable of all three
        // components wait for the activation below.
        parent.SetActive(false);
        var child = SceneObject.Create("C", parent.Transform);
        child.AddComponent<Recorder>().Tag = "c";
        var renderer = child.AddComponent<Ragblade.Engine.Rendering.MeshRenderer>();
        parent.AddComponent<ChildToggler>();

        // The parent's enable runs first and toggles the child, which enables it early. When
        // activation then reaches the child, it must not enable it again. No disable is logged,
        // because the child had not been enabled yet when it was switched off.
        parent.SetActive(true);

        Assert.Equal(new[] { "c:create", "c:enable" }, Recorder.Calls);
        // A second registration would draw the same renderer twice in a frame.
        Assert.Equal(1, world.Runtime.Rendering.Renderers.Count(r => r == renderer));
        SceneObject.Destroy(parent);
        world.Frames(1);
        Assert.DoesNotContain(renderer, world.Runtime.Rendering.Renderers);
    }
}
