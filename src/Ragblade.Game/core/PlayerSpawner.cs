/*
 * Puts the hero into the level and keeps the registry and camera pointed at it. OnCreate clones,
 * places and registers the hero; OnFirstFrame then aims the camera. SetNewPlayer later swaps the
 * hero through the same registry, the serialized one or else GeneralObjects.Instance.
 */
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>Clones the hero from its template at the spawn point when the level is built and registers it.</summary>
public class PlayerSpawner : Component
{
    public static PlayerSpawner? Instance { get; private set; }

    [Serialized] private PlayerCharacter? _playerCharacterTemplate;
    [Serialized] private GeneralObjects? _generalObjects;
    [Serialized] private Transform? _spawnPoint;

    protected override void OnCreate()
    {
        Instance = this;
        PlayerCharacter template = _playerCharacterTemplate
            ?? throw new InvalidOperationException($"Player spawner '{SceneObject.Name}' has no hero template.");
        PlayerCharacter hero = SceneObject.Clone(template);
        // Without a spawn point the clone keeps the position it was created with.
        if (_spawnPoint != null) hero.SetPosition(_spawnPoint.Position);
        (_generalObjects ?? GeneralObjects.Instance)?.SetPlayer(hero);
    }

    protected override void OnFirstFrame()
    {
        // The camera starts on the CameraFloat point, not on the hero; without a live point its
        // target is left alone.
        CameraFloat? point = CameraFloat.Instance;
        if (point != null && !point.IsDestroyed) CameraContolller.Instance?.SetFollow(point.Transform, true);
    }

    /// <summary>Replaces the registered hero by another, already created one.</summary>
    public void SetNewPlayer(PlayerCharacter playerCharacter)
    {
        GeneralObjects? registry = _generalObjects ?? GeneralObjects.Instance;
        // Read before SetPlayer overwrites it, or the old hero could no longer be found and
        // destroyed.
        PlayerCharacter? old = registry?.PlayerCharacter;
        if (old != null && !old.IsDestroyed) SceneObject.Destroy(old.SceneObject);
        if (_spawnPoint != null) playerCharacter.SceneObject.Transform.Position = _spawnPoint.Position;
        registry?.SetPlayer(playerCharacter);
        CameraContolller.Instance?.SetFollow(playerCharacter.Transform, true);
    }
}
