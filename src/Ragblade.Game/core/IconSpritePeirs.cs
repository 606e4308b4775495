using Ragblade.Engine;
using Ragblade.Engine.Interface;

namespace Scriptable;

/// <summary>Pictures by kind: the boss icons of the off-screen arrows, and the bosses' win-panel pictures by their skin.</summary>
public class IconSpritePeirs : Asset
{
    public SerializableDictionary<ArrowIconSpriteType, Sprite> Peirs = new();
    public SerializableDictionary<SkinType, Sprite> PeirsFinish = new();
}
