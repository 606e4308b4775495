using Ragblade.Engine.Serialization;

/// <summary>Marks a volume as the hero's, so an enemy's detection area that meets it knows the hero came near.</summary>
public class PlayerDetectTrigger : EditorBehaviour
{
    [Serialized] private PlayerCharacter? _player;

    public PlayerCharacter? Player => _player;
}
