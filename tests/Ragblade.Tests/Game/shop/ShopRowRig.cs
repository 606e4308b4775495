using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;
using Ragblade.Tests.Engine.Interface;

namespace Ragblade.Tests.Game.shop;

/// <summary>
/// A shop row built in code on a 540x960 screen (canvas scale 0.5): a sliding panel holding the centre
/// marker (a zero-width viewport), the background and the row of <c>cards</c> cells 300 wide with 40
/// between them, so one card is 170 screen pixels from the next and card i is centred at position i/n.
/// </summary>
internal sealed class ShopRowRig
{
    public const float Step = 170f;
    public static readonly Vector2 Centre = new(270f, 480f);

    public TestWorld World = null!;
    public Canvas Canvas = null!;
    public ScrollRectSelector Selector = null!;
    public ScrollView Scroll = null!;
    public UIRect Row = null!;
    public UIRect Background = null!;
    public UIMoveTween Tween = null!;
    public readonly List<UIRect> Cards = new();
    public readonly List<int> Changes = new();

    public static ShopRowRig Build(int cards = 5, float selectDistance = 0f)
    {
        var rig = new ShopRowRig { World = Ui.World(540, 960) };
        rig.Canvas = Ui.Canvas();
        UIRect panel = Ui.Box(rig.Canvas, "Shop Panel", new Vector2(540, 960), new Vector2(1080, 600));
        rig.Tween = panel.With<UIMoveTween>().Set("_startBias", new Vector3(0f, -1500f, 0f)).Set("_atStartPosition", true).Set("duration", 0.3f);
        rig.Background = Ui.Box(panel, "Background", new Vector2(540, 300), new Vector2(1080, 500));
        rig.Background.With<UIImage>();
        UIRect centre = Ui.Box(panel, "Centre", new Vector2(540, 300), new Vector2(0, 400));
        var middle = new Vector2(0.5f, 0.5f);
        rig.Row = Ui.Rect(panel, "Row", middle, middle, new Vector2(0f, 0.5f), new Vector2(0, 400), Vector2.Zero);
        rig.Row.With<UIImage>().Color = new Vector4(1, 1, 1, 0);
        var grid = rig.Row.With<GridLayout>();
        grid.CellSize = new Vector2(300, 400);
        grid.Spacing = new Vector2(40, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        rig.Scroll = rig.Row.With<ScrollView>();
        rig.Scroll.Content = rig.Row;
        rig.Scroll.Viewport = centre;
        rig.Scroll.Vertical = false;
        for (int i = 0; i < cards; i++)
        {
            UIRect card = Ui.Box(rig.Row, "Card " + i, Vector2.Zero, new Vector2(300, 400));
            card.With<UIImage>();
            rig.Cards.Add(card);
        }
        rig.Selector = rig.Row.SceneObject.AddComponent<ScrollRectSelector>()
            .Set("_center", centre).Set("_moveTween", rig.Tween).Set("_background", rig.Background)
            .Set("_sensetivity", 5f).Set("_selectDistance", selectDistance).Set("_hideDuration", 0.3f);
        rig.Selector.CellChanged += rig.Changes.Add;
        rig.World.Frames(1);
        rig.Selector.UpdateScale(false);
        return rig;
    }

    public void Frames(int n) => World.Frames(n);

    /// <summary>Shows the row and lets the pinning time and the glide to the selected card run out.</summary>
    public ShopRowRig Open()
    {
        Frames(130);
        Selector.SetPadding(true);
        Frames(120);
        return this;
    }

    /// <summary>Screen distance of a card's centre from the centre marker, along x (positive: to the right).</summary>
    public float OffsetOf(int card) => Cards[card].Transform.Position.X - Centre.X;

    public int Centred()
    {
        int best = 0;
        for (int i = 1; i < Cards.Count; i++)
            if (MathF.Abs(OffsetOf(i)) < MathF.Abs(OffsetOf(best))) best = i;
        return best;
    }

    /// <summary>Presses at <paramref name="from"/>, drags by <paramref name="by"/> in six steps and lets go.</summary>
    public void Drag(Vector2 from, Vector2 by)
    {
        World.Host.PressPointer(from);
        Frames(1);
        for (int i = 1; i <= 6; i++)
        {
            World.Host.MovePointer(from + by * (i / 6f));
            Frames(1);
        }
        Frames(10);
        World.Host.ReleasePointer(from + by);
        Frames(1);
    }

    public void Tap(Vector2 at)
    {
        World.Host.PressPointer(at);
        Frames(1);
        World.Host.ReleasePointer(at);
        Frames(1);
    }
}
