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
/// One frame (frame work and one 0.02 s physics step) of the busiest level, level 3 (five enemies, a saw,
/// thorns, a cannon lobbing balls, a barrel and a wall), while the hero flies: he hops up and a little to
/// either side in turn (his sword catching in what is above, so over the run he climbs the level), with the
/// cannon's balls flying, exploding and shrinking across the level the whole time. Allocation
/// is counted per frame: the median, the largest, and the mean over every measured frame.
/// </summary>
public static class BusiestLevelBenchmark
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
        GameContent.Boot(runtime, 3);
        host.RunFrames(120);
        PlayerCharacter hero = GeneralObjects.Instance?.PlayerCharacter ?? throw new InvalidOperationException("level 3 has no hero");
        PlayerMovment movment = hero.SceneObject.GetComponentInChildren<PlayerMovment>()!;
        Cannon cannon = FindCannon() ?? throw new InvalidOperationException("level 3 has no cannon");
        int shotsBefore = cannon.Shots;
        // The level's enemies strike a hero who stays near them: he must outlive the whole run.
        Ragblade.Engine.Serialization.FieldAccess.Set(hero, "_maxHealth", 1e9f);
        hero.GetDamage(-1e9f);

        // The first press opens the level view; a drag too short to launch.
        host.PressPointer(Press);
        host.RunFrame();
        host.ReleasePointer(Press);
        host.RunFrames(10);

        // Flying: fling left and right in turn and time only the frames that begin and end in flight.
        var times = new List<double>(4096);
        var bytes = new List<long>(4096);
        int flings = 0, flyingFrames = 0;
        while (times.Count < 1500 && flings < 400)
        {
            host.RunFrames(40); // land and get up
            // Hops up and a little to either side keep him near the start, clear of the walls.
            Vector2 drag = flings % 2 == 0 ? new Vector2(40f, 90f) : new Vector2(-40f, 90f);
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
        int shots = cannon.Shots - shotsBefore;
        times.Sort();
        bytes.Sort();
        host.Shutdown();
        Directory.Delete(data, recursive: true);

        double mean = 0;
        for (int i = 0; i < bytes.Count; i++) mean += bytes[i];
        mean /= bytes.Count;
        Console.WriteLine("busiest-level-frame-ms: " + times[times.Count / 2].ToString("0.000", CultureInfo.InvariantCulture));
        Console.WriteLine("busiest-level-frame-alloc-bytes: " + bytes[bytes.Count / 2].ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("busiest-level-frame-alloc-mean-bytes: " + mean.ToString("0.0", CultureInfo.InvariantCulture));
        Console.WriteLine("busiest-level-alloc-bytes-max: " + bytes[^1].ToString(CultureInfo.InvariantCulture));
        Console.WriteLine($"busiest-level-frames-measured: {times.Count} (of {flyingFrames} in {flings} flings; {shots} cannon shots; max alloc {bytes[^1]} bytes)");
    }

    private static Cannon? FindCannon()
    {
        foreach (Ragblade.Engine.Scene.SceneObject root in Ragblade.Engine.Runtime.Current!.Scenes.ActiveScene.RootObjects)
            if (root.GetComponentInChildren<Cannon>() is Cannon c) return c;
        return null;
    }
}
