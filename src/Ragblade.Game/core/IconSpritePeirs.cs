using Ragblade.Engine;
using Ragblade.Engine.Interface;

namespace Scriptable;

/// <summary>Pictures by kind: the boss icons of the off-screen arrows.</summary>
public class IconSpritePeirs : Asset
{
    public SerializableDictionary<ArrowIconSpriteType, Sprite> Peirs = new();
}
