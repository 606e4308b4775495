using System.Numerics;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Interface;

/// <summary>
/// Places the active children of its element in equal cells, row by row from the top-left corner inside
/// the padding: each child gets top-left anchors, the cell size as its size and its cell's place as its
/// anchored position. It arranges at every layout; <see cref="ForceUpdate"/> arranges at once.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing;
    public Padding Padding;
    public GridConstraint Constraint = GridConstraint.Flexible;
    public int ConstraintCount = 1;

    public void ForceUpdate()
    {
        UIRect? own = GetComponent<UIRect>();
        Arrange(own?.Size ?? Vector2.Zero);
    }

    internal void Arrange(Vector2 ownSize)
    {
        int count = 0;
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (IsCell(t.GetChild(i))) count++;
        if (count == 0) return;

        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = System.Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                int rows = System.Math.Max(1, ConstraintCount);
                columns = (count + rows - 1) / rows;
                break;
            default:
                float width = ownSize.X - Padding.Left - Padding.Right;
                float step = CellSize.X + Spacing.X;
                columns = step > 0f ? (int)MathF.Floor((width + Spacing.X) / step) : count;
                columns = System.Math.Clamp(columns, 1, count);
                break;
        }

        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (!IsCell(child)) continue;
            UIRect rect = child.SceneObject.GetComponent<UIRect>()!;
            int column = k % columns, row = k / columns;
            float left = Padding.Left + column * (CellSize.X + Spacing.X);
            float top = Padding.Top + row * (CellSize.Y + Spacing.Y);
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(0f, 1f);
            rect.SizeDelta = CellSize;
            rect.AnchoredPosition = new Vector2(left + CellSize.X * rect.Pivot.X, -(top + CellSize.Y * (1f - rect.Pivot.Y)));
            k++;
        }
    }

    private static bool IsCell(Transform child) =>
        !child.IsDestroyed && child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<UIRect>() != null;
}
