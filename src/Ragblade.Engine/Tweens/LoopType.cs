namespace Ragblade.Engine.Tweens;

/// <summary>What a tween does at the end of each loop: start over, or play back the way it came.</summary>
public enum LoopType
{
    Restart = 0,
    Yoyo = 1,
}
