/*
 * Extends Arrow with a picture, which SetSprite looks up by type in the game settings' table.
 */
using GameController;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Serialization;

/// <summary>An off-screen arrow with a picture (a boss's face) beside its point.</summary>
public class IconArrow : Arrow
{
    [Serialized] private UIImage? _iconImage;
    [Serialized] private ArrowIconSpriteType _arrowIconSpriteType;

    public ArrowIconSpriteType ArrowIconSpriteType => _arrowIconSpriteType;

    public void SetSprite(ArrowIconSpriteType type)
    {
        _arrowIconSpriteType = type;
        var pictures = GameSettings.Settings?.IconSpritePeirs?.Peirs;
        // The type is already stored by now, so without an image, table or entry only the picture
        // stays as it was.
        if (_iconImage == null || pictures == null || !pictures.ContainsKey(type)) return;
        _iconImage.Sprite = pictures[type];
    }
}
