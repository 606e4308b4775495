/*
 * Builds tweeners for interface components by passing Tweener.Create a property tag, the
 * component, the end value packed into a Vector4 and a length in seconds. Single numbers travel in
 * X with the other parts zero, so the tag decides how the vector must be read. Each call returns
 * the new tweener, ready for chained settings.
 */
using System.Numerics;
using Ragblade.Engine.Interface;

namespace Ragblade.Engine.Tweens;

/// <summary>Tweens of interface pieces; each has the component as its target.</summary>
public static class InterfaceTweens
{
    public static Tweener TweenColor(this UIImage image, Vector4 color, float duration) =>
        Tweener.Create(TweenProperty.ImageColor, image, color, duration);

    /// <summary>
    /// Alpha goes in X here, not in W where a full colour carries it.
    /// </summary>
    public static Tweener TweenFade(this UIImage image, float alpha, float duration) =>
        Tweener.Create(TweenProperty.ImageAlpha, image, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>
    /// The amount is passed on as given, with no clamping here.
    /// </summary>
    public static Tweener TweenFill(this UIImage image, float fillAmount, float duration) =>
        Tweener.Create(TweenProperty.ImageFill, image, new Vector4(fillAmount, 0f, 0f, 0f), duration);

    public static Tweener TweenColor(this UIText text, Vector4 color, float duration) =>
        Tweener.Create(TweenProperty.TextColor, text, color, duration);

    public static Tweener TweenFade(this UIText text, float alpha, float duration) =>
        Tweener.Create(TweenProperty.TextAlpha, text, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>Moves an element's anchored position, so the move keeps to its anchors when the canvas is resized.</summary>
    public static Tweener TweenAnchorPos(this UIRect rect, Vector2 anchoredPosition, float duration) =>
        Tweener.Create(TweenProperty.AnchoredPosition, rect, new Vector4(anchoredPosition, 0f, 0f), duration);

    public static Tweener TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Tweener.Create(TweenProperty.GroupAlpha, group, new Vector4(alpha, 0f, 0f, 0f), duration);
}
