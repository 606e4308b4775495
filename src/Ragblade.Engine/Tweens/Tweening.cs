namespace Ragblade.Engine.Tweens;

/// <summary>
/// Entry points for tweens that have no natural owner, and the kill calls. Tweens of transforms, interface
/// pieces and materials start from extension methods (<c>transform.TweenMove(target, 0.5f)</c>); all of them
/// go to the current runtime's <see cref="TweenSystem"/>.
/// </summary>
public static class Tweening
{
    public static TweenSystem System => Runtime.Require().Tweens;

    /// <summary>An empty sequence; it starts playing at the next update unless paused.</summary>
    public static Ragblade.Engine.Tweens.Sequence Sequence() => Ragblade.Engine.Tweens.Sequence.Create();

    /// <summary>Tweens a value read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Tweener.CreateValue(getter, setter, end, duration);

    public static int Kill(object target, bool complete = false) => Runtime.Current?.Tweens.Kill(target, complete) ?? 0;

    /// <summary>Kills the tweens of one scene's objects (see <see cref="TweenSystem.KillSceneTweens"/>).</summary>
    public static int KillSceneTweens(Ragblade.Engine.Scene.Scene scene) => Runtime.Current?.Tweens.KillSceneTweens(scene) ?? 0;

    public static int KillAll(bool complete = false) => Runtime.Current?.Tweens.KillAll(complete) ?? 0;

    public static int CountOf(object target) => Runtime.Current?.Tweens.CountOf(target) ?? 0;

    public static void SetCapacity(int tweens, int sequences) => System.SetCapacity(tweens, sequences);
}
