using System.Numerics;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.ragdoll;

/// <summary>
/// A headless level with a floor (top at y = 0), a trash collector and humanoids cloned from the game's
/// own body templates, stepping the real physics 0.02 s per 1/50 s frame.
/// </summary>
internal sealed class BodyRig
{
    private static ContentLibrary? s_library;

    public BodyRig(float frameTime = 0.02f, float step = 0.02f)
    {
        s_library ??= GameContent.OpenLibrary();
        var catalog = RuntimeSetup.Scene("Bodies", _ =>
        {
            var floor = SceneObject.Create("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 20f);
            SceneObject.Create("Trash Collector").AddComponent<TrashCollector>();
        });
        Runtime = RuntimeRoot.Create(new RuntimeSetup { Library = s_library, Scenes = catalog });
        Host = new HeadlessHost(Runtime, frameTime);
        Runtime.Clock.PhysicsStepLength = step;
        Runtime.Scenes.LoadNow(0);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public static ContentLibrary Library => s_library ??= GameContent.OpenLibrary();

    public void Frames(int n) => Host.RunFrames(n);

    public static SceneObject Template(string name) => Library.FindTemplate(name) ?? throw new InvalidOperationException($"no template {name}");

    /// <summary>A body of the template standing at <paramref name="position"/>, in <paramref name="mode"/>.</summary>
    public Body Spawn(string template = "Humanoid Hero", Vector3 position = default, RagdollMode mode = RagdollMode.ActiveRagdoll, float yaw = 90f)
    {
        SceneObject obj = SceneObject.Clone(Template(template), position, Ragblade.Engine.Math.Rotation.Euler(0f, yaw, 0f));
        var body = new Body(obj);
        body.Controller.SetRagdollMode(mode, 1f, false);
        return body;
    }

    internal sealed class Body
    {
        public Body(SceneObject root)
        {
            Root = root;
            Controller = root.GetComponentInChildren<RagdollController>()!;
            Animated = root.Transform.Find("Animated")!;
        }

        public SceneObject Root { get; }
        public RagdollController Controller { get; }
        public Transform Animated { get; }

        public RagdolledBone Bone(string name)
        {
            foreach (RagdolledBone b in Controller.RagdolledBones)
                if (b.Name == name) return b;
            throw new ArgumentException(name);
        }

        public static Transform Twin(RagdolledBone bone) => (Transform)bone.Get("_peirBone")!;

        /// <summary>The largest distance between a physical bone and its twin.</summary>
        public float LargestGap()
        {
            float worst = 0f;
            foreach (RagdolledBone b in Controller.RagdolledBones)
                worst = MathF.Max(worst, Vector3.Distance(b.Transform.Position, Twin(b).Position));
            return worst;
        }

        /// <summary>The lowest point of any bone's collider bounds, by the bone pivots and their collider centres.</summary>
        public float LowestPivot()
        {
            float low = float.MaxValue;
            foreach (RagdolledBone b in Controller.RagdolledBones) low = MathF.Min(low, b.Transform.Position.Y);
            return low;
        }
    }
}
