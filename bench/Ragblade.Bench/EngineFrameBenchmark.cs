/*
 * Measures the engine's own per-frame overhead: the scene loader creates 1,000 objects with one
 * Idle component each, and Measure.Median times the host's frames once LoadNow has run it.
 */
using System.Globalization;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Scene;

namespace Ragblade.Bench;

/// <summary>One engine frame with 1,000 components that do nothing in their frame, after-frame and physics-step work.</summary>
public static class EngineFrameBenchmark
{
    private sealed class Idle : Component
    {
        /// <summary>
        /// The bodies stay empty so that the figure holds the cost of reaching the components, not
        /// of work done inside them.
        /// </summary>
        protected override void OnFrame() { }
        protected override void OnAfterFrame() { }
        protected override void OnPhysicsStep() { }
    }

    public static void Run()
    {
        var catalog = new SceneCatalog().Add("Bench", _ =>
        {
            for (int i = 0; i < 1000; i++) SceneObject.Create("Idle " + i).AddComponent<Idle>();
        });
        Runtime runtime = RuntimeRoot.Create(new RuntimeSetup { Scenes = catalog });
        // The frame time is 0.02 s, as in the level benchmarks, where a frame includes one physics
        // step.
        var host = new HeadlessHost(runtime, frameTime: 0.02f);
        runtime.Scenes.LoadNow(0);
        (double ms, long bytes) = Measure.Median(host.RunFrame);
        Console.WriteLine("engine-frame-ms: " + ms.ToString("0.0000", CultureInfo.InvariantCulture));
        Console.WriteLine("engine-frame-alloc-bytes: " + bytes.ToString(CultureInfo.InvariantCulture));
        host.Shutdown();
    }
}
