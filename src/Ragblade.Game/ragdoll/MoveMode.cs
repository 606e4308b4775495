/// <summary>How a ragdolled bone follows its twin's position.</summary>
public enum MoveMode
{
    Force = 0,
    MoveTowards = 1,
    Velocity = 2,
    MovePosition = 3,
    None = 4,
}
