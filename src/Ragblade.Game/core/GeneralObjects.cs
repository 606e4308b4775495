using Ragblade.Engine.Scene;

/// <summary>The level's registry of shared scene objects, reached through <see cref="Instance"/>.</summary>
public class GeneralObjects : Component
{
    public static GeneralObjects? Instance { get; private set; }

    /// <summary>The current hero; the spawner registers it before any first frame of the scene.</summary>
    public PlayerCharacter? PlayerCharacter { get; private set; }

    /// <summary>The level's finish gate, found at creation; none in a level without one.</summary>
    public FinishGate? FinishGate { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        FinishGate = Ragblade.Engine.Runtime.Require().FindFirst<FinishGate>();
    }

    public void SetPlayer(PlayerCharacter playerCharacter) => PlayerCharacter = playerCharacter;
}
