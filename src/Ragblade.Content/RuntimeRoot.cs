using Ragblade.Engine;
using Ragblade.Engine.Scene;

namespace Ragblade.Content;

/// <summary>
/// The one place a runtime is made, for the game, the tests and the benchmarks alike: the process-wide
/// state is reset (engine settings, the random seed, the data folder, every game static), the content's
/// global settings apply, the publisher's SDK is installed, and the runtime comes with every engine system
/// in its fixed order.
/// </summary>
public static class RuntimeRoot
{
    public static Runtime Create(RuntimeSetup setup)
    {
        ProcessState.Reset(setup.Seed, setup.DataFolder);
        ProcessState.ClearStatics(typeof(Ragblade.Game.GameAssembly).Assembly);
        // The publisher's SDK stand-in: its reports go to the data folder, nothing to the network.
        Vantrel.VantrelIntegration.Install(new Vantrel.AnalyticsFileSdk());
        if (setup.Library != null) GameContent.ApplySettings(setup.Library);
        SceneCatalog scenes = setup.Scenes ?? setup.Library?.CreateCatalog() ?? new SceneCatalog();
        return new Runtime(scenes);
    }
}
