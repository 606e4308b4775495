/*
 * Guards the rule that running tweens create no garbage. It starts endless tweens of many kinds on
 * the scaled, physics and real-time updates, plus a looping sequence with a callback, then
 * measures the allocations of 600 frames after a warm-up. Creating tweens may allocate; only
 * stepping them is measured.
 */
using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Tweens;

namespace Ragblade.Tests.Engine.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void Running_tweens_and_sequences_allocate_nothing_per_frame()
    {
        var world = new TestWorld();
        SceneObject canvasObject = SceneObject.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        SceneObject imageObject = SceneObject.Create("Image", canvasObject.Transform);
        imageObject.AddComponent<UIRect>();
        UIImage image = imageObject.AddComponent<UIImage>();
        var material = new Material(1f, 0f, 0f);
        float value = 0f;
        for (int i = 0; i < 20; i++)
        {
            Transform t = SceneObject.Create("Box" + i).Transform;
            t.TweenMove(new Vector3(i, 1f, 0f), 0.3f).SetLoops(-1, LoopType.Yoyo);
            t.TweenLocalRotate(new Vector3(0f, 0f, 360f), 0.7f, RotateMode.Beyond360).SetLoops(-1);
            t.TweenJump(new Vector3(0f, 0f, 2f), 1f, 2, 0.9f).SetLoops(-1, LoopType.Yoyo).SetUpdate(TweenUpdate.Physics);
        }
        image.TweenFill(0f, 0.4f).SetLoops(-1, LoopType.Yoyo);
        image.TweenFade(0f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(TweenUpdate.Real);
        material.TweenColor(new Vector4(0f, 0f, 1f, 1f), 0.6f).SetLoops(-1, LoopType.Yoyo);
        Tweening.To(() => value, v => value = v, 1f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        int ticks = 0;
        Transform s = SceneObject.Create("Sequenced").Transform;
        Tweening.Sequence()
            .Append(s.TweenScale(2f, 0.2f))
            .AppendCallback(() => ticks++)
            .Append(s.TweenScale(0.5f, 0.2f))
            .Insert(0.1f, s.TweenLocalMoveY(3f, 0.2f))
            .SetLoops(-1, LoopType.Restart);

        // Two seconds of warm-up exceed the longest there-and-back cycle, the jump's 0.9 s each
        // way, so first-time work on either pass happens before measuring.
        world.Frames(120);
        long allocated = Allocations.During(() => world.Frames(600));

        Assert.Equal(0, allocated);
        // Shows that the sequence really ran: at 0.4 s a loop, 720 frames (12 s) give about 30
        // ticks.
        Assert.True(ticks > 20);
    }
}
