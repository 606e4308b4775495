using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine;

/// <summary>A headless runtime from the composition root with one in-code scene ("Test") for engine tests.</summary>
internal sealed class TestWorld
{
    public TestWorld(Action<Scene>? build = null, float frameTime = 1f / 60f)
    {
        var catalog = new SceneCatalog();
        catalog.Add("Test", s => build?.Invoke(s));
        catalog.Add("Other", _ => { });
        Runtime = RuntimeRoot.Create(new RuntimeSetup { Scenes = catalog });
        Host = new HeadlessHost(Runtime, frameTime);
        Runtime.Scenes.LoadNow(0);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    public void Frames(int n) => Host.RunFrames(n);
}
