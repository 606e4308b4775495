using System.Diagnostics;
using System.Globalization;
using Ragblade.Content;
using Ragblade.Desktop;
using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Hosting;

namespace Ragblade.Bench;

/// <summary>
/// Drawing level 1 while the hero flies, in a real 540x960 window (software GL under Xvfb), uncapped, from a
/// fixed replay of flings to the left and right. Each frame in flight is timed from the start of drawing to
/// the buffer swap, then drawn again at once from its recorded draw calls with plain Raylib (the same meshes,
/// matrices, colours and surfaces; world shapes and interface layers by the same code), and the two times
/// are compared: what our drawing costs over the calls it makes. Also the triangles and meshes drawn per
/// frame and the uncapped frame rate of the whole frame.
/// </summary>
public static class RenderBenchmark
{
    private const int Width = 540, Height = 960;

    public static void Run() => WindowChild.Run("render");

    /// <summary>The window side.</summary>
    public static void RunInWindow()
    {
        string data = Path.Combine(Path.GetTempPath(), "ragblade-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            ContentLibrary library = GameContent.OpenLibrary();
            Runtime runtime = GameContent.CreateRuntime(library, dataFolder: data);
            using var host = new DesktopHost(runtime, Width, Height, new FixedClock());
            FrameCap.Set(0);
            host.ScriptOnlyInput = true;
            host.Script = InputScript.Parse(Flings(), "render benchmark");
            GameContent.Boot(runtime, 1);
            RaylibRenderer renderer = host.RaylibRenderer;
            var recording = new DrawRecording();

            var ours = new List<double>();
            var plain = new List<double>();
            var frames = new List<double>();
            var triangles = new List<int>();
            var meshes = new List<int>();
            bool wasFlying = false;
            for (int frame = 0; frame < Flight.Count * Flight.Every + 120 && !host.IsQuitting; frame++)
            {
                bool flying = Flying();
                renderer.Recording = flying ? recording : null;
                recording.Clear();
                long start = Stopwatch.GetTimestamp();
                host.RunFrame();
                double frameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // Frames that begin and end in flight, after the first flights have warmed the code up.
                bool stillFlying = Flying();
                if (flying && stillFlying && wasFlying && frame > Flight.Every * 3 && recording.Frames.Count == 1)
                {
                    DrawRecording.Frame drawn = recording.Frames[0];
                    ours.Add(renderer.LastDrawMs);
                    frames.Add(frameMs);
                    triangles.Add(renderer.DrawnTriangleCount);
                    meshes.Add(renderer.DrawnMeshCount);
                    renderer.Recording = null;
                    plain.Add(renderer.DrawRecorded(drawn, runtime));
                }
                wasFlying = flying;
            }
            if (ours.Count < 100) throw new InvalidOperationException($"only {ours.Count} frames in flight were measured");

            double oursMs = Median(ours), plainMs = Median(plain);
            Console.WriteLine("render-overhead-ratio: " + (oursMs / plainMs).ToString("0.000", CultureInfo.InvariantCulture));
            Console.WriteLine("render-draw-ms-level1-fly: " + oursMs.ToString("0.000", CultureInfo.InvariantCulture));
            Console.WriteLine("render-plain-draw-ms-level1-fly: " + plainMs.ToString("0.000", CultureInfo.InvariantCulture));
            Console.WriteLine("level1-fly-triangles: " + Median(triangles.Select(t => (double)t).ToList()).ToString("0", CultureInfo.InvariantCulture));
            Console.WriteLine("level1-fly-meshes: " + Median(meshes.Select(t => (double)t).ToList()).ToString("0", CultureInfo.InvariantCulture));
            Console.WriteLine("render-fps-level1-fly: " + (1000.0 / Median(frames)).ToString("0", CultureInfo.InvariantCulture));
            Console.WriteLine($"render-frames-measured: {ours.Count}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool Flying()
    {
        PlayerCharacter? hero = GeneralObjects.Instance?.PlayerCharacter;
        PlayerMovment? movment = hero?.SceneObject.GetComponentInChildren<PlayerMovment>();
        return movment != null && movment.InFly;
    }

    private static class Flight
    {
        public const int Count = 24, Every = 150, First = 120;
    }

    /// <summary>Flings left and right in turn, one every 150 frames, pressing at the middle of the screen.</summary>
    private static string Flings()
    {
        var lines = new List<string>();
        for (int i = 0; i < Flight.Count; i++)
        {
            int at = Flight.First + i * Flight.Every;
            int dx = i % 2 == 0 ? 160 : -160;
            lines.Add($"{at} down 270 420");
            lines.Add($"{at + 2} move {270 + dx / 2} 455");
            lines.Add($"{at + 4} move {270 + dx} 490");
            lines.Add($"{at + 5} up {270 + dx} 490");
        }
        return string.Join('\n', lines);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
