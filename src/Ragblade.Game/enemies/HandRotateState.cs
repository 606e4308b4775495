/// <summary>The preset poses of an enemy's hand.</summary>
public enum HandRotateState
{
    Idle = 0,
    Walk = 1,
    Fight = 2,
}
