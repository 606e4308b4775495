/*
 * Holds the game-wide settings and checks them: Validate returns the first problem as text, or
 * null when the checks pass. IconSpritePeirs and SkinCards are not checked, so either can be null
 * in an asset that passes.
 */
using Ragblade.Engine;
using Ragblade.Engine.Content;

namespace Scriptable;

/// <summary>The global settings every component reads through <see cref="GameController.GameSettings.Settings"/>.</summary>
public class GameSettingsScriptable : Asset, IValidatedAsset
{
    public float VibrateDelay = 0.2f;
    public bool Vibrate = true;
    public LevelMoneyRewards? LevelMoneyRewards;
    public PlayersSettings? PlayerSettings;
    public IconSpritePeirs? IconSpritePeirs;
    public SkinCards? SkinCards;

    public string? Validate(out string? field)
    {
        // Set ahead of its test, so an early return already names the failing field.
        field = nameof(VibrateDelay);
        if (VibrateDelay < 0) return "the delay between pulses cannot be negative";
        field = nameof(LevelMoneyRewards);
        if (LevelMoneyRewards == null) return "the reward table is missing";
        field = nameof(PlayerSettings);
        if (PlayerSettings == null) return "the hero's settings are missing";
        field = null;
        return null;
    }
}
