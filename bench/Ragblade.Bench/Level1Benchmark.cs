using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ragblade.Content;
using Ragblade.Engine.Content;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Storage;

namespace Ragblade.Bench;

/// <summary>
/// One frame (frame work and one 0.02 s physics step) of the real level 1 with its hero, driven by pointer
/// input as a player would: while a drag is held (the aim resolves, the marker and dotted line redraw) and
/// while the hero flies (the joint body is steered and the body carried after it).
/// </summary>
public static class Level1Benchmark
{
    private static readonly Vector2 Press = new(270f, 420f);

    public static void Run()
    {
        // The level saves progress; keep the player's own files out of it.
        string data = Path.Combine(Path.GetTempPath(), "ragblade-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        ContentLibrary library = GameContent.OpenLibrary();
        var runtime = GameContent.CreateRuntime(library, dataFolder: data);
        var host = new HeadlessHost(runtime, 0.02f);
        GameContent.Boot(runtime, 1);
        host.RunFrames(120);
        PlayerCharacter hero = GeneralObjects.Instance?.PlayerCharacter ?? throw new InvalidOperationException("level 1 has no hero");
        PlayerMovment movment = hero.SceneObject.GetComponentInChildren<PlayerMovment>()!;
        // The level's enemies strike a hero who stays near them: he must outlive the whole run.
        Ragblade.Engine.Serialization.FieldAccess.Set(hero, "_maxHealth", 1e9f);
        hero.GetDamage(-1e9f);

        // Aiming: the drag is held still, so every frame re-resolves the same aim and redraws the line.
        host.PressPointer(Press);
        host.RunFrame();
        host.MovePointer(Press + new Vector2(-120f, 60f));
        host.RunFrame();
        (double aimMs, long aimBytes) = Measure.Median(host.RunFrame, warmup: 200, samples: 1500);
        host.ReleasePointer(Press + new Vector2(-120f, 60f));
        host.RunFrame();

        // Flying: fling left and right in turn and time only the frames that begin and end in flight.
        var times = new List<double>(4096);
        var bytes = new List<long>(4096);
        int flings = 0, flyingFrames = 0;
        while (times.Count < 1500 && flings < 400)
        {
            host.RunFrames(40); // land and get up
            Vector2 drag = flings % 2 == 0 ? new Vector2(160f, 70f) : new Vector2(-160f, 70f);
            host.PressPointer(Press);
            host.RunFrame();
            host.MovePointer(Press + drag);
            host.RunFrame();
            host.ReleasePointer(Press + drag);
            host.RunFrame();
            flings++;
            int flightFrames = 0;
            while (movment.InFly)
            {
                // A flight that never ends means the hero left the level: the figure would mean nothing.
                if (++flightFrames > 1500) throw new InvalidOperationException($"a flight did not end; the hero is at {hero.Transform.Position}");
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.RunFrame();
                long end = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!movment.InFly) break;
                flyingFrames++;
                // The first flights warm the code paths up.
                if (flings <= 5) continue;
                times.Add((end - start) * 1000.0 / Stopwatch.Frequency);
                bytes.Add(allocated);
            }
        }
        if (times.Count < 100) throw new InvalidOperationException($"the hero flew only {times.Count} measured frames in {flings} flings");
        if (!hero.IsAlive) throw new InvalidOperationException("the hero died during the benchmark");
        times.Sort();
        bytes.Sort();
        host.Shutdown();
        Directory.Delete(data, recursive: true);

        Console.WriteLine("level1-aim-frame-ms: " + aimMs.ToString("0.000", CultureInfo.InvariantCulture));
        Console.WriteLine("level1-fly-frame-ms: " + times[times.Count / 2].ToString("0.000", CultureInfo.InvariantCulture));
        Console.WriteLine("level1-frame-alloc-bytes: " + Math.Max(aimBytes, bytes[bytes.Count / 2]).ToString(CultureInfo.InvariantCulture));
        Console.WriteLine($"level1-fly-frames-measured: {times.Count} (of {flyingFrames} in {flings} flings; max alloc {bytes[^1]} bytes)");
    }
}
