using GameController;
using Progress;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

/// <summary>
/// The state of a run as one hash, for telling whether two replays ended the same: every rigid body's pose
/// and velocities and every unit's health, walking the active scene and then the persistent one in hierarchy
/// order (roots in order, each object before its children), then the level: scene, level number, started,
/// time scale, coins and the frame count.
/// </summary>
public static class GameStateHash
{
    public static StateHash Of(Runtime runtime)
    {
        var hash = new StateHash();
        Walk(runtime.Scenes.ActiveScene, ref hash);
        Walk(runtime.Scenes.PersistentScene, ref hash);
        hash.Add(runtime.Scenes.ActiveScene.Name);
        hash.Add(LevelManager.Exists ? LevelManager.Instance!.LevelNum : -1);
        LevelController? level = LevelController.Instance;
        hash.Add(level != null && !level.IsDestroyed && level.LevelIsStarted);
        hash.Add(runtime.Clock.TimeScale);
        hash.Add(ProgressObserver.Instance?.CoinsCount ?? -1);
        hash.Add(runtime.Clock.FrameCount);
        return hash;
    }

    private static void Walk(Scene scene, ref StateHash hash)
    {
        IReadOnlyList<SceneObject> roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Add(roots[i], ref hash);
    }

    private static void Add(SceneObject obj, ref StateHash hash)
    {
        if (obj.IsDestroyed) return;
        IReadOnlyList<Component> components = obj.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RigidBody body when !body.IsDestroyed:
                    hash.Add(obj.Name);
                    hash.Add(obj.ActiveInHierarchy);
                    hash.Add(body.Position);
                    hash.Add(body.Rotation);
                    hash.Add(body.Velocity);
                    hash.Add(body.AngularVelocity);
                    break;
                case Unit unit when !unit.IsDestroyed:
                    hash.Add(obj.Name);
                    hash.Add(unit.CurrentHealth);
                    break;
            }
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Add(t.GetChild(i).SceneObject, ref hash);
    }
}
