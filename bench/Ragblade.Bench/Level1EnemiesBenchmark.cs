using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ragblade.Content;
using Ragblade.Engine.Content;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scene;

namespace Ragblade.Bench;

/// <summary>
/// One frame (frame work and one 0.02 s physics step) of the real level 1 with its enemies while the hero
/// flies and an enemy attacks him: in the room under the floor above the start (a soldier placed behind him,
/// two fences closing the room's open ends so that no hop carries him off up the shafts
/// beside it), he hops up into that floor and hangs, then is flung low across the room, over and over,
/// while the soldier keeps striking; the other enemies stand watching from their places. Every frame of
/// the cycle is measured. The hero's health is made too large to lose and the enemies' too large to take,
/// so the cycle never ends in a loss or a kill.
/// </summary>
public static class Level1EnemiesBenchmark
{
    private static readonly Vector2 Press = new(270f, 420f);

    private static void Fence(Vector3 position)
    {
        SceneObject fence = SceneObject.Create("Bench Fence");
        fence.Transform.Position = position;
        fence.Transform.LocalScale = new Vector3(0.2f, 8f, 6f);
        fence.AddComponent<BoxCollider>();
    }

    public static void Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "ragblade-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        ContentLibrary library = GameContent.OpenLibrary();
        var runtime = GameContent.CreateRuntime(library, dataFolder: data);
        var host = new HeadlessHost(runtime, 0.02f);
        GameContent.Boot(runtime, 1);
        host.RunFrames(2); // the boot scene loads the level
        // A soldier of the bench's own stands behind the hero, right under the spot where the hero will hang from
        // the floor above (the level's own enemies stand farther on, in front of the start).
        SceneObject soldier = SceneObject.Clone(library.FindTemplate("Enemies/Simple Enemy Sword")
            ?? throw new InvalidOperationException("no soldier template"));
        soldier.Name = "Bench Soldier";
        soldier.Transform.Position = new Vector3(-3.1f, 0f, 0f);
        // Two fences close the room under that floor at its ends, so however the hops scatter the hero he
        // stays with the soldier instead of climbing the open shafts beside the floor.
        Fence(new Vector3(-1.9f, 4f, 0f));
        Fence(new Vector3(-7.1f, 4f, 0f));
        host.RunFrames(58);
        PlayerCharacter hero = GeneralObjects.Instance?.PlayerCharacter ?? throw new InvalidOperationException("level 1 has no hero");
        PlayerMovment movment = hero.SceneObject.GetComponentInChildren<PlayerMovment>()!;
        Ragblade.Engine.Serialization.FieldAccess.Set(hero, "_maxHealth", 1e9f);
        hero.GetDamage(-1e9f);
        var attackers = new List<SimpleEnemyAttackBehaviour>();
        foreach (var root in runtime.Scenes.ActiveScene.RootObjects) attackers.AddRange(root.GetComponentsInChildren<SimpleEnemyAttackBehaviour>());
        if (attackers.Count == 0) throw new InvalidOperationException("level 1 has no enemies");
        // Nor can the soldier be killed by the hero dropping on him: the cycle would end in a kill.
        foreach (var attacker in attackers)
        {
            Enemy enemy = attacker.GetComponent<Enemy>()!;
            Ragblade.Engine.Serialization.FieldAccess.Set(enemy, "_maxHealth", 1e9f);
            enemy.GetDamage(-1e9f);
        }

        var times = new List<double>(8192);
        var bytes = new List<long>(8192);
        int flings = 0, attacking = 0, flying = 0;
        while (times.Count < 3000)
        {
            // Every other press hops straight up: the sword sticks in the floor above and the hero hangs; the
            // next pulls it out and flings him low across the room, where the soldier walks up and strikes.
            Vector2 drag = flings % 2 == 0 ? new(0f, 90f) : new(hero.Transform.Position.X > -4.5f ? -60f : 60f, 40f);
            host.PressPointer(Press);
            host.RunFrame();
            host.MovePointer(Press + drag);
            host.RunFrame();
            host.ReleasePointer(Press + drag);
            host.RunFrame();
            flings++;
            for (int f = 0; f < 60; f++)
            {
                bool inFly = movment.InFly;
                bool striking = attackers.Exists(a => a.IsAttacking);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.RunFrame();
                long end = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // The first hops warm the code paths up.
                if (flings <= 10) continue;
                if (inFly) flying++;
                if (striking) attacking++;
                times.Add((end - start) * 1000.0 / Stopwatch.Frequency);
                bytes.Add(allocated);
            }
        }
        if (flying * 20 < times.Count || attacking * 5 < times.Count)
            throw new InvalidOperationException($"of {times.Count} frames the hero flew in {flying} and an enemy attacked in {attacking}: not the scene measured");
        times.Sort();
        bytes.Sort();
        host.Shutdown();
        Directory.Delete(data, recursive: true);

        Console.WriteLine("level1-enemies-frame-ms: " + times[times.Count / 2].ToString("0.000", CultureInfo.InvariantCulture));
        Console.WriteLine("level1-enemies-alloc-bytes: " + bytes[bytes.Count / 2].ToString(CultureInfo.InvariantCulture));
        Console.WriteLine($"level1-enemies-frames-measured: {times.Count} (in {flings} hops; the hero flying in {flying}, an enemy attacking in {attacking}; max alloc {bytes[^1]} bytes)");
    }
}
