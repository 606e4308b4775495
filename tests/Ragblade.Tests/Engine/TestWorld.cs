using Ragblade.Engine;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine;

/// <summary>A headless runtime with one empty scene ("Test") for engine tests.</summary>
internal sealed class TestWorld
{
    public TestWorld(Action<Scene>? build = null, float frameTime = 1f / 60f)
    {
        var catalog = new SceneCatalog();
        catalog.Add("Test", s => build?.Invoke(s));
        catalog.Add("Other", _ => { });
        Runtime = new Runtime(catalog);
        Host = new HeadlessHost(Runtime, frameTime);
        Runtime.Scenes.LoadNow(0);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    public void Frames(int n) => Host.RunFrames(n);
}
