namespace Ragblade.Engine.Animation;

/// <summary>
/// A call made at a clip time: the public method <see cref="Method"/> of every component on the animator's
/// object that has one taking nothing, a float, an int or a string; the matching argument is passed.
/// </summary>
public sealed class AnimationEvent
{
    public float Time;
    public string Method = "";
    public float FloatArgument;
    public int IntArgument;
    public string StringArgument = "";

    public AnimationEvent() { }

    public AnimationEvent(float time, string method)
    {
        Time = time;
        Method = method;
    }
}
