/*
 * Selects the member that Tweener's Read and Apply switches use; Float goes through a getter and
 * setter instead.
 */
namespace Ragblade.Engine.Tweens;

/// <summary>What a <see cref="Tweener"/> drives.</summary>
public enum TweenProperty
{
    Position,
    LocalPosition,
    LocalY,
    Scale,
    ScaleX,
    Rotation,
    LocalRotation,
    Jump,
    ImageColor,
    ImageAlpha,
    ImageFill,
    TextColor,
    TextAlpha,
    GroupAlpha,
    MaterialColor,
    MaterialAlpha,
    Float,
    AnchoredPosition,
}
