/// <summary>
/// Signature for callbacks that are handed the player character they concern.
/// </summary>
public delegate void PlayerHandler(PlayerCharacter playerCharacter);
