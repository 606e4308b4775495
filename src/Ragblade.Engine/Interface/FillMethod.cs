namespace Ragblade.Engine.Interface;

/// <summary>
/// How a filled image is cut. Origins: horizontal 0 = from the left, 1 = from the right; vertical 0 = from the
/// bottom, 1 = from the top; radial 0 = from the bottom, 1 = right, 2 = top, 3 = left.
/// </summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 2,
}
