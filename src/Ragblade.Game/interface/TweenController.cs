using Ragblade.Engine.Scene;
using Ragblade.Engine.Tweens;

/// <summary>
/// Ends the tweens of its scene when the scene goes, so none runs on into the next one; tweens of objects
/// kept across loads go on.
/// </summary>
public class TweenController : Component
{
    private Scene? _scene;

    protected override void OnCreate() => _scene = SceneObject.Scene;

    protected override void OnDestroyed()
    {
        if (_scene != null) Tweening.KillSceneTweens(_scene);
    }
}
