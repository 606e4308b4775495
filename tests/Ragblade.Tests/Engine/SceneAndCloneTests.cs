/*
 * Covers object lifetime and hierarchy: deferred scene loads, cloning from templates, reparenting
 * and destruction. Each test builds a fresh TestWorld, whose active scene is "Test", and acts
 * through the static SceneObject and Scenes calls. Probe writes creation and destruction to a
 * shared static log, while Holder carries one of each kind of reference that cloning has to treat
 * differently.
 */
using System.Numerics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine;

public class SceneAndCloneTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static, so entries outlive a test; tests that read the log clear it first.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Label = "";
        protected internal override void OnCreate() => Log.Add(Label + ":create@" + Scenes.ActiveSceneName);
        protected internal override void OnDestroyed() => Log.Add(Label + ":destroyed");
    }

    [Fact]
    public void Scene_load_takes_effect_at_the_end_of_the_frame_and_keeps_surviving_objects()
    {
        Probe.Log.Clear();
        var world = new TestWorld();
        var local = SceneObject.Create("Local");
        var keep = SceneObject.Create("Keep");
        keep.KeepAcrossSceneLoads();
        // The child makes no KeepAcrossSceneLoads call of its own, so its survival shows that
        // keeping a root keeps what hangs below it.
        var child = SceneObject.Create("KeepChild", keep.Transform);
        // The label is set after AddComponent has returned, so the test looks only for the
        // destroyed entry.
        local.AddComponent<Probe>().Label = "local";

        // The load is only requested here: the old scene name and a live local object are asserted
        // before a frame runs, the new state after it.
        Scenes.Load("Other");
        Assert.Equal("Test", Scenes.ActiveSceneName);
        Assert.False(local.IsDestroyed);
        world.Frames(1);
        Assert.Equal("Other", Scenes.ActiveSceneName);
        // TestWorld adds "Test" and then "Other" to its catalog, so "Other" has index 1 of 2.
        Assert.Equal(1, Scenes.ActiveSceneBuildIndex);
        Assert.True(local.IsDestroyed);
        Assert.Contains("local:destroyed", Probe.Log);
        Assert.False(keep.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Equal(2, Scenes.SceneCountInBuild);
    }

    private sealed class Holder : Component
    {
        public Transform? Inner;
        public Holder? Sibling;
        public SceneObject? Outside;
        public List<Transform> Parts = new();
        public float[] Values = { 1, 2 };
        public event Action? Changed;
        public bool HasSubscribers => Changed != null;
    }

    [Fact]
    public void Clones_are_independent_and_their_references_point_into_the_clone()
    {
        var world = new TestWorld();
        var outside = SceneObject.Create("Outside");
        var template = SceneObject.CreateTemplate("Template");
        var inner = SceneObject.CreateTemplate("Inner", template.Transform);
        inner.Transform.LocalPosition = new Vector3(0, 1, 0);
        var holder = template.AddComponent<Holder>();
        var sibling = inner.AddComponent<Holder>();
        holder.Inner = inner.Transform;
        holder.Sibling = sibling;
        holder.Outside = outside;
        holder.Parts.Add(inner.Transform);
        // The clone must come without this subscriber, or raising its event would call handlers
        // attached to the template.
        holder.Changed += () => { };

        var a = SceneObject.Clone(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = SceneObject.Clone(template);
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;

        Assert.Same(a.Transform.GetChild(0), ha.Inner);
        Assert.Same(a.Transform.GetChild(0).SceneObject.GetComponent<Holder>(), ha.Sibling);
        // Only references into the cloned hierarchy are redirected; one to an object outside it
        // stays as it is.
        Assert.Same(outside, ha.Outside);
        Assert.Same(ha.Inner, ha.Parts[0]);
        Assert.NotSame(ha.Parts, hb.Parts);
        ha.Values[0] = 99;
        Assert.Equal(1, hb.Values[0]);
        Assert.Equal(1, holder.Values[0]);
        Assert.False(ha.HasSubscribers);
        // The clone's root at (5, 0, 0) plus the inner local offset (0, 1, 0) gives (5, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), ha.Inner!.Position);
        Assert.Null(template.Scene);
        Assert.Equal("Test", a.Scene!.Name);
    }

    [Fact]
    public void Clone_runs_creation_inside_the_call_for_the_whole_hierarchy()
    {
        Probe.Log.Clear();
        var world = new TestWorld();
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<Probe>().Label = "root";
        SceneObject.CreateTemplate("C", template.Transform).AddComponent<Probe>().Label = "child";
        // Adding components to a template runs no OnCreate, so the log holds nothing until the
        // clone is made.
        Assert.Empty(Probe.Log);
        SceneObject.Clone(template);
        // No frame has run, so both entries were written inside Clone, the root's before its
        // child's.
        Assert.Equal(new[] { "root:create@Test", "child:create@Test" }, Probe.Log);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement()
    {
        var world = new TestWorld();
        var parent = SceneObject.Create("Parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Ragblade.Engine.Math.Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = SceneObject.Create("Child");
        child.Transform.Position = new Vector3(4, 0, 0);
        child.Transform.SetParent(parent.Transform);
        AssertClose(new Vector3(4, 0, 0), child.Transform.Position);
        // The parent is scaled by 2, so a world scale of 1 requires the child's local scale to
        // become 0.5.
        AssertClose(new Vector3(1, 1, 1), child.Transform.LossyScale);
        child.Transform.SetParent(null);
        AssertClose(new Vector3(4, 0, 0), child.Transform.Position);
        Assert.Contains(child, world.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroyed_test_answers_on_every_reference()
    {
        var world = new TestWorld();
        var obj = SceneObject.Create("Doomed");
        var probe = obj.AddComponent<Probe>();
        SceneObject.Destroy(obj);
        world.Frames(1);
        Assert.True(obj.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.True(obj.Transform.IsDestroyed);
        Assert.False(probe.IsActiveAndEnabled);
    }

    /// <summary>
    /// Rotating and rescaling leave float rounding, so closeness within 0.0001 stands in for exact
    /// equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
