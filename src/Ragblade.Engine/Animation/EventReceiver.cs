/*
 * Holds a component method as one of four delegate shapes and passes it the matching argument of
 * the animation event.
 */
namespace Ragblade.Engine.Animation;

/// <summary>One component method an animation event calls, bound once so that calling it costs no allocation.</summary>
internal readonly struct EventReceiver
{
    private readonly Action? _call;
    private readonly Action<float>? _callFloat;
    private readonly Action<int>? _callInt;
    private readonly Action<string>? _callString;

    public EventReceiver(Action? call, Action<float>? callFloat, Action<int>? callInt, Action<string>? callString)
    {
        _call = call;
        _callFloat = callFloat;
        _callInt = callInt;
        _callString = callString;
    }

    /// <summary>
    /// The first delegate that is set, in the order tested here, is the only one called; with none
    /// set, as in a default value, nothing happens.
    /// </summary>
    public void Invoke(AnimationEvent e)
    {
        if (_call != null) _call();
        else if (_callFloat != null) _callFloat(e.FloatArgument);
        else if (_callInt != null) _callInt(e.IntArgument);
        else _callString?.Invoke(e.StringArgument);
    }
}
