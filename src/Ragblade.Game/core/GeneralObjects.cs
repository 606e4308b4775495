using Ragblade.Engine.Scene;

/// <summary>The level's registry of shared scene objects, reached through <see cref="Instance"/>.</summary>
public class GeneralObjects : Component
{
    public static GeneralObjects? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;
}
