/*
 * Each ReceivedDamage event from the hero on the same object restarts a single routine, which
 * waits and then heals in steps until health is full. Death ends the listening, so later damage
 * starts no new healing.
 */
using System.Collections;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>Heals the hero step by step, starting some time after the last real hit.</summary>
public class PlayerHillBeahviour : Component
{
    [Serialized] private float _hillDelay;
    [Serialized] private float _hillCellDelay;
    [Serialized] private float _hillStrength;

    private PlayerCharacter? _playerCharacter;
    private Routine? _hill;

    protected override void OnCreate()
    {
        _playerCharacter = GetComponent<PlayerCharacter>()
            ?? throw new InvalidOperationException($"Healing on '{SceneObject.Name}' needs the hero on the same object.");
        _playerCharacter.ReceivedDamage += OnReceivedDamage;
        _playerCharacter.Died += OnDied;
    }

    protected override void OnDestroyed()
    {
        if (_playerCharacter == null) return;
        _playerCharacter.ReceivedDamage -= OnReceivedDamage;
        _playerCharacter.Died -= OnDied;
    }

    private void OnReceivedDamage(float damage)
    {
        // Stopping the running routine makes the full delay start over and keeps two from healing
        // at once.
        StopRoutine(_hill);
        _hill = StartRoutine(Hill());
    }

    private void OnDied(Unit unit)
    {
        if (_playerCharacter != null) _playerCharacter.ReceivedDamage -= OnReceivedDamage;
    }

    private IEnumerator Hill()
    {
        PlayerCharacter hero = _playerCharacter!;
        yield return Wait.Seconds(_hillDelay);
        // Each step waits before it heals: with a delay of 3 and a cell delay of 0.5, the first
        // healing comes 3.5 seconds after the hit.
        while (hero.CurrentHealth < hero.MaxHealth)
        {
            yield return Wait.Seconds(_hillCellDelay);
            hero.GetDamage(-_hillStrength);
        }
    }
}
