using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Game.core;

/// <summary>Runs a test's action once inside a frame's regular updates, as game components call the flow.</summary>
internal sealed class FrameHook : Component
{
    public Action? Action;

    public static void Next(Action action) => SceneObject.Create("Frame Hook").AddComponent<FrameHook>().Action = action;

    protected internal override void OnFrame()
    {
        Action? action = Action;
        Action = null;
        action?.Invoke();
    }
}
