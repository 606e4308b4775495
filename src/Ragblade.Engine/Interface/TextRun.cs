using System.Numerics;

namespace Ragblade.Engine.Interface;

/// <summary>A stretch of a text's plain characters drawn in one colour; without a colour of its own it takes the text's.</summary>
public readonly struct TextRun
{
    public readonly int Start;
    public readonly int Length;
    public readonly Vector4 Color;
    public readonly bool HasColor;

    public TextRun(int start, int length, Vector4 color, bool hasColor)
    {
        Start = start;
        Length = length;
        Color = color;
        HasColor = hasColor;
    }
}
