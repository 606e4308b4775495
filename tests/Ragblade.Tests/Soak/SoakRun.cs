using System.Diagnostics;
using System.Numerics;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Input;
using Ragblade.Engine.Scene;
using GameController;

namespace Ragblade.Soak;

/// <summary>What a long run of random play left behind.</summary>
public sealed record SoakResult(
    double SimulatedMinutes, int Frames, int LevelVisits, int LevelsEnded, int Exceptions, string? FirstException, int NonFinitePositions,
    string? FirstNonFinite, long HeapAfterWarmUp, long HeapAtEnd, double WallSeconds)
{
    public double HeapGrowthPercent => HeapAfterWarmUp == 0 ? 0 : (HeapAtEnd - HeapAfterWarmUp) * 100.0 / HeapAfterWarmUp;
}

/// <summary>
/// Plays the real game headless for a long simulated time with random pointer play (presses anywhere, drags,
/// releases, pauses), visiting every level in turn and restarting a level that ended. It counts exceptions
/// logged and non-finite positions, and measures the managed heap after a warm-up cycle and at the end,
/// both at the same point of the level cycle.
/// </summary>
public static class SoakRun
{
    public const float FrameTime = 1f / 30f;

    public static SoakResult Play(double simulatedMinutes, int seed, string dataFolder)
    {
        var watch = Stopwatch.StartNew();
        int exceptions = 0;
        string? firstException = null;
        void OnLog(string message, string stack, LogKind kind)
        {
            if (kind != LogKind.Exception) return;
            exceptions++;
            firstException ??= message + "\n" + stack;
        }
        Log.MessageLogged += OnLog;
        bool wasWriting = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            ContentLibrary library = GameContent.OpenLibrary();
            Runtime runtime = GameContent.CreateRuntime(library, seed, dataFolder);
            var random = new Random(seed);
            // The player is the window: its input goes straight in, so a long run keeps no script of events.
            var pointer = new RandomPlayer(random, 540, 960);
            var host = new Host(runtime, pointer, new NoRenderer(), new FixedClock(FrameTime));
            runtime.Screen.SetSize(540, 960);
            GameContent.Boot(runtime, 1);
            host.RunFrames(2);

            int levels = runtime.Scenes.SceneCountInBuild - 1;
            int totalFrames = (int)(simulatedMinutes * 60.0 / FrameTime);
            // Each visit plays one level for about 40 simulated seconds; a cycle visits every level once.
            int visitFrames = (int)(40f / FrameTime);
            int visits = Math.Max(levels * 2, totalFrames / visitFrames);
            visitFrames = totalFrames / visits;
            int lastCycleStart = (visits / levels - 1) * levels;

            int nonFinite = 0, ended = 0;
            string? firstNonFinite = null;
            long heapAfterWarmUp = 0, heapAtEnd = 0;

            for (int visit = 0; visit < visits; visit++)
            {
                int level = visit % levels + 1;
                LevelManager.Instance!.LoadLevel(level);
                host.RunFrames(2);
                int endedAt = -1;
                for (int f = 0; f < visitFrames; f++)
                {
                    host.RunFrame();
                    if (f == 60)
                    {
                        // Same point of the cycle at both ends: the first level, a second after it loaded.
                        if (visit == levels) heapAfterWarmUp = Heap();
                        if (visit == lastCycleStart) heapAtEnd = Heap();
                    }
                    if (f % 30 == 0) nonFinite += CountNonFinite(runtime, ref firstNonFinite);
                    LevelController? controller = LevelController.Instance;
                    if (controller != null && !controller.IsDestroyed && controller.LevelIsFinished && endedAt < 0)
                    {
                        endedAt = f;
                        ended++;
                    }
                    if (endedAt >= 0 && f - endedAt > (int)(2f / FrameTime))
                    {
                        pointer.LetGo();
                        LevelManager.Instance!.ReloadLevel();
                        endedAt = -1;
                    }
                }
                pointer.LetGo();
            }
            if (heapAtEnd == 0) heapAtEnd = Heap();
            host.Shutdown();
            return new SoakResult(host.FramesRun * FrameTime / 60.0, host.FramesRun, visits, ended, exceptions, firstException, nonFinite,
                firstNonFinite, heapAfterWarmUp, heapAtEnd, watch.Elapsed.TotalSeconds);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            Log.WriteToConsole = wasWriting;
        }
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static int CountNonFinite(Runtime runtime, ref string? first)
    {
        int count = 0;
        foreach (Transform t in runtime.FindAll<Transform>(includeInactive: true))
        {
            Vector3 p = t.Position;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) continue;
            count++;
            first ??= $"{t.SceneObject.Name} at {p}";
        }
        return count;
    }

    /// <summary>A player who presses anywhere, drags for a moment, lets go, and waits a little; seen by the host as its window.</summary>
    private sealed class RandomPlayer : IWindow
    {
        private readonly Random _random;
        private readonly int _width, _height;
        private int _wait, _dragLeft;
        private bool _down, _letGo;
        private Vector2 _at, _to;

        public RandomPlayer(Random random, int width, int height)
        {
            _random = random;
            _width = width;
            _height = height;
        }

        public bool ShouldClose => false;
        public void Close() { }

        /// <summary>Releases the pointer on the next frame (before a level is loaded anew).</summary>
        public void LetGo() => _letGo = true;

        public void PollInput(InputState input, ScreenInfo screen)
        {
            screen.SetSize(_width, _height);
            if (_letGo)
            {
                _letGo = false;
                if (_down) input.ReleasePointer(_at);
                _down = false;
                _wait = 10;
                return;
            }
            if (_down)
            {
                if (--_dragLeft <= 0)
                {
                    input.ReleasePointer(_to);
                    _down = false;
                    _wait = _random.Next(10, 90);
                    return;
                }
                _at = Vector2.Lerp(_at, _to, 0.35f);
                input.MovePointer(_at);
                return;
            }
            if (--_wait > 0) return;
            _at = RandomPoint();
            _to = _random.Next(8) == 0 ? _at : RandomPoint();
            input.PressPointer(_at);
            _down = true;
            _dragLeft = _random.Next(1, 40);
        }

        private Vector2 RandomPoint() => new(_random.NextSingle() * _width, _random.NextSingle() * _height);
    }
}
