using Ragblade.Engine.Animation;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Tweens;

namespace Ragblade.Engine;

/// <summary>
/// One running game: scenes, components' life points, routines, time and the engine systems, all of them
/// made here in one fixed order. A host owns it and runs each frame as <see cref="Update"/>, its own
/// drawing, then <see cref="EndFrame"/>. Runtimes are made by the composition root, which also resets
/// the process-wide state; making one here directly skips that reset.
/// </summary>
public sealed class Runtime
{
    private readonly List<EngineSystem> _systems = new();
    private bool _shutDown;
    private bool _updated;

    public Runtime(SceneCatalog catalog)
    {
        Clock = new Clock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneManager(this, catalog);
        Notices = new Notices(Clock);
        Current = this;
        // The order systems run in at each point of the frame; every runtime has all of them.
        Physics = AddSystem(new PhysicsSystem());
        Animation = AddSystem(new AnimationSystem());
        Tweens = AddSystem(new TweenSystem());
        Interface = AddSystem(new InterfaceSystem());
        Rendering = AddSystem(new RenderRegistry());
        Audio = AddSystem(new AudioSystem());
    }

    /// <summary>The runtime that game code talks to; the newest one made.</summary>
    public static Runtime? Current { get; private set; }

    public static Runtime Require() => Current ?? throw new InvalidOperationException("No runtime is running.");

    public Clock Clock { get; }
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();

    /// <summary>Messages for the player about saves and other outside trouble.</summary>
    public Notices Notices { get; }

    /// <summary>Whether the keys used while developing the game are answered (the --dev option); off for players.</summary>
    public bool DevelopmentKeys { get; set; }
    public SceneManager Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    public bool IsShutDown => _shutDown;
    public int RoutineCount => Routines.Count;

    public PhysicsSystem Physics { get; }
    public AnimationSystem Animation { get; }
    public TweenSystem Tweens { get; }
    public InterfaceSystem Interface { get; }
    public RenderRegistry Rendering { get; }
    public AudioSystem Audio { get; }

    /// <summary>The engine systems in the order they run.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systems;

    internal Scene.Scene TargetSceneForNewObjects => Scenes.BuildingScene ?? Scenes.ActiveScene;

    private T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (EngineSystem s in _systems)
            if (s is T t) return t;
        return null;
    }

    public void MakeCurrent() => Current = this;

    /// <summary>A whole frame with nothing drawn: <see cref="Update"/> then <see cref="EndFrame"/>.</summary>
    public void Frame(float realDelta)
    {
        Update(realDelta);
        EndFrame();
    }

    /// <summary>
    /// The frame's update, up to what is drawn: first frames, physics steps, frame work, routines, systems,
    /// after-frame work. The host draws after it and then calls <see cref="EndFrame"/>.
    /// </summary>
    public void Update(float realDelta)
    {
        if (_shutDown) return;
        if (_updated) EndFrame();
        Current = this;
        _updated = true;
        Clock.InFrame = true;
        Clock.BeginFrame(realDelta);
        Lifecycle.RunFirstFrames();

        while (Clock.TryTakeStep())
        {
            Clock.InPhysicsStep = true;
            float step = Clock.PhysicsStepLength;
            Lifecycle.RunFirstFrames();
            Lifecycle.RunPhysicsStep();
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnPhysicsStep(step);
            Clock.EndStep();
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnAfterPhysicsStep(step);
            Routines.ResumePhysicsStepWaits();
            Clock.InPhysicsStep = false;
        }

        Lifecycle.RunFirstFrames();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnBeforeFrame();
        Lifecycle.RunFrame();
        Routines.ResumeFrameWaits();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnFrame();
        Lifecycle.RunAfterFrame();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnAfterFrame();
    }

    /// <summary>
    /// The rest of the frame, after the host has drawn it: visibility, end-of-frame routines, destruction,
    /// then any scene load asked for during the frame, and one-frame input clears.
    /// </summary>
    public void EndFrame()
    {
        if (_shutDown || !_updated) return;
        Current = this;
        _updated = false;
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnAfterDraw();

        Routines.ResumeEndOfFrameWaits();
        Lifecycle.FlushDestroys();
        Scenes.ProcessPendingLoad();
        Input.EndFrame();
        Clock.EndFrame();
        Clock.InFrame = false;
    }

    /// <summary>Quitting: every scene is destroyed, so destroyed life points run.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        Current = this;
        Scenes.UnloadAll();
        Lifecycle.FlushDestroys();
        Routines.Clear();
        foreach (EngineSystem s in _systems) s.OnShutdown();
        _shutDown = true;
    }

    internal void NotifyEnabled(Component c)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnComponentEnabled(c);
    }

    internal void NotifyDisabled(Component c)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnComponentDisabled(c);
    }

    internal void NotifyDestroyed(Component c)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnComponentDestroyed(c);
    }

    /// <summary>The first component of a type in the loaded scenes (active scene first), active objects only unless asked.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        T? found = FindIn(Scenes.ActiveScene, includeInactive);
        return found ?? FindIn(Scenes.PersistentScene, includeInactive);

        static T? FindIn(Scene.Scene scene, bool includeInactive)
        {
            foreach (SceneObject root in scene.Roots)
            {
                if (root.IsDestroyed) continue;
                T? c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
            return null;
        }
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (Scene.Scene scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
            foreach (SceneObject root in scene.Roots)
                if (!root.IsDestroyed) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }
}
