namespace Ragblade.Engine.Animation;

/// <summary>
/// A state as an animator plays it. Normalized time counts clip lengths since the state began, so it goes
/// past 1 (a looping state's loops, or a finished clip that holds its last pose).
/// </summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
    }

    /// <summary>Empty when there is no such state (no controller, or no transition in progress).</summary>
    public string Name { get; }
    public float NormalizedTime { get; }
    public float Length { get; }
    public bool Loop { get; }
    public bool IsValid => Name.Length > 0;

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
