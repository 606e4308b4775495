using System.Numerics;
using GameController;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Hosting;

namespace Ragblade.Tests.Game.input;

/// <summary>
/// The drag's whole range maps onto the fling's: on open ground, with the game's own rig, hero and settings,
/// a longer drag flings the hero farther, up to a drag of a third of the screen's height, at shallow and steep
/// angles, in portrait and landscape.
/// </summary>
public sealed class FlingRangeTests : IDisposable
{
    /// <summary>Drag lengths as shares of the screen's height; the last is past the longest that counts.</summary>
    private static readonly float[] Drags = { 0.05f, 0.1f, 0.15f, 0.2f, 0.25f, 1f / 3f, 0.45f };

    private readonly string _content;

    public FlingRangeTests()
    {
        // The game's content plus one level of open ground, so nothing but the ground ends a flight.
        string source = GameContent.DefaultRoot;
        _content = Path.Combine(Path.GetTempPath(), "ragblade-fling-range-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(_content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.WriteAllText(Path.Combine(_content, "Scenes", "Open Ground.json"), """
            {"objects": [
              {"name": "Level Systems", "template": "Rig/Level Systems"},
              {"name": "Trash Collector", "template": "Rig/Trash Collector"},
              {"name": "Dynamic Panel", "template": "Rig/Dynamic Panel"},
              {"name": "Camera Rig", "template": "Rig/Camera Rig"},
              {"name": "Ground", "template": "Props/Block", "position": [0, -1, 0], "scale": [400, 2, 6]},
              {"name": "Effects", "template": "Rig/Effects"},
              {"name": "Pools", "template": "Rig/Pools"},
              {"name": "Finish Gate", "template": "Finish Gate", "position": [150, 0, 0]},
              {"name": "Canvas", "template": "Rig/Canvas"},
              {"name": "Aim", "template": "Rig/Aim"},
              {"name": "Player Spawner", "template": "Rig/Player Spawner", "position": [0, 0.05, 0]},
              {"name": "Play Bounds", "template": "Rig/Play Bounds", "position": [0, 18, 0], "scale": [10, 1, 1]}
            ]}
            """);
        File.WriteAllText(Path.Combine(_content, "Scenes", "build.json"), """{"scenes": ["Boot", "Open Ground"]}""");
    }

    public void Dispose()
    {
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }

    /// <summary>How far the flight a drag launched carries the hero the way he was aimed (the most, until it ends).</summary>
    private float Fling(int width, int height, float degrees, float share)
    {
        var library = GameContent.OpenLibrary(_content);
        Runtime runtime = GameContent.CreateRuntime(library, dataFolder: Path.Combine(_content, "data"));
        var host = new HeadlessHost(runtime, 1f / 60f, width, height);
        try
        {
            runtime.Scenes.LoadNow(1);
            host.RunFrames(40);
            PlayerCharacter hero = GeneralObjects.Instance!.PlayerCharacter!;
            PlayerMovment movment = hero.GetComponent<PlayerMovment>()!;
            Vector3 start = hero.Transform.Position;
            float angle = degrees * MathF.PI / 180f;
            var press = new Vector2(width * 0.5f, height * 0.45f);
            Vector2 end = press + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (share * height);
            host.PressPointer(press);
            host.RunFrame();
            host.MovePointer((press + end) * 0.5f);
            host.RunFrame();
            host.MovePointer(end);
            host.RunFrame();
            host.ReleasePointer(end);
            Assert.True(host.RunUntil(() => movment.InFly, 5), $"a drag of {share:0.00} of the screen at {degrees}° did not fling");
            var aimed = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            float farthest = 0f;
            Assert.True(host.RunUntil(() =>
            {
                farthest = MathF.Max(farthest, Vector3.Dot(hero.Transform.Position - start, aimed));
                return !movment.InFly;
            }, 600), "the flight never ended");
            return farthest;
        }
        finally
        {
            host.Shutdown();
        }
    }

    [Theory]
    [InlineData(540, 960, 10f)]
    [InlineData(540, 960, 60f)]
    [InlineData(1280, 720, 10f)]
    [InlineData(1280, 720, 60f)]
    public void A_longer_drag_flings_farther_up_to_a_third_of_the_screens_height(int width, int height, float degrees)
    {
        float[] flights = Drags.Select(share => Fling(width, height, degrees, share)).ToArray();
        string all = string.Join(", ", Drags.Zip(flights, (d, f) => $"{d:0.00}: {f:0.00}"));

        for (int i = 1; i < Drags.Length - 1; i++)
            Assert.True(flights[i] > flights[i - 1] + 0.3f, $"a drag of {Drags[i]:0.00} of the screen flings no farther than {Drags[i - 1]:0.00} ({all})");
        // A short drag is a short fling: well under half the longest.
        Assert.True(flights[0] < 0.5f * flights[^2], $"the shortest drag's fling is not short ({all})");
        // The longest drag is a third of the screen: dragging on changes nothing.
        Assert.True(MathF.Abs(flights[^1] - flights[^2]) < 0.3f, $"a drag past a third of the screen flings differently ({all})");
    }
}
