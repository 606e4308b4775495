using System.Numerics;
using Ragblade.Engine.Rendering;

namespace Ragblade.Engine.Tweens;

/// <summary>Tweens of a material's base colour; the material is the target.</summary>
public static class MaterialTweens
{
    public static Tweener TweenColor(this Material material, Vector4 color, float duration) =>
        Tweener.Create(TweenProperty.MaterialColor, material, color, duration);

    public static Tweener TweenFade(this Material material, float alpha, float duration) =>
        Tweener.Create(TweenProperty.MaterialAlpha, material, new Vector4(alpha, 0f, 0f, 0f), duration);
}
