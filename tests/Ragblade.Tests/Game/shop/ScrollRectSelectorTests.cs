/*
 * Runs the selector inside a real layout and pointer loop, so what is checked is where cards end
 * up on screen and what CellChanged reported. Most tests call Build, then Open to show the row,
 * then move it by drag, tap, SetCellNum or SetHorizontal, let frames pass, and read Changes and
 * the positions. With the default five cards, one card is 170 pixels or 0.2 of the scroll
 * position, so card i rests at i/5. Changes collects reports of snaps only; a choice made from
 * code adds nothing to it, which lets exact list comparisons tell the two apart.
 */
using System.Numerics;
using Ragblade.Engine.Tweens;

namespace Ragblade.Tests.Game.shop;

/// <summary>The shop row's snapping, showing and hiding, driven by the headless host's pointer.</summary>
public class ScrollRectSelectorTests
{
    [Fact]
    public void Hidden_the_row_is_parked_at_its_right_border_and_ignores_the_finger()
    {
        var rig = ShopRowRig.Build();
        rig.Frames(60);
        // The cards rest at 0 to 0.8, so -0.3 leaves card 0 0.3 * 850 = 255 pixels to the right of
        // the centre marker.
        Assert.Equal(-0.3f, rig.Scroll.HorizontalNormalizedPosition, 3);
        rig.Drag(ShopRowRig.Centre + new Vector2(300f, 0f), new Vector2(-200f, 0f));
        rig.Frames(30);
        Assert.Empty(rig.Changes);
    }

    [Fact]
    public void Shown_it_glides_to_the_selected_card_and_a_drag_snaps_to_the_nearest_card()
    {
        var rig = ShopRowRig.Build().Open();
        Assert.Equal(0, rig.Centred());
        Assert.InRange(rig.OffsetOf(0), -1f, 1f);

        // 2.3 steps are 391 pixels, which leaves card 2 about 51 pixels from the centre and card 3
        // about 119, so card 2 is the nearest and its rest position is 2/5 = 0.4.
        rig.Drag(ShopRowRig.Centre + new Vector2(10f, 0f), new Vector2(-ShopRowRig.Step * 2.3f, 0f));
        rig.Frames(90);
        Assert.Equal(new[] { 2 }, rig.Changes);
        Assert.Equal(2, rig.Selector.SelectedNum);
        Assert.InRange(rig.OffsetOf(2), -1f, 1f);
        Assert.Equal(0.4f, rig.Scroll.HorizontalNormalizedPosition, 2);
    }

    /// <summary>
    /// The lead of card 2 is 170 * (2 * between - 1) pixels: 0 at 0.50, 10.2 at 0.53 and 27.2 at
    /// 0.58. It has to exceed 15, so the selection changes just above 0.544.
    /// </summary>
    [Theory]
    // A bias of -30 reference pixels gives the selected card 1 a 15-pixel head start at this canvas scale.
    [InlineData(0.50f, 1)]   // card 2 is as near as card 1: the selection stays
    [InlineData(0.53f, 1)]   // card 2 nearer by about 10 pixels: still not enough
    [InlineData(0.58f, 2)]   // card 2 nearer by about 27 pixels: it wins
    public void The_selected_card_keeps_the_selection_until_another_is_nearer_by_the_scaled_bias(float between, int expected)
    {
        var rig = ShopRowRig.Build(selectDistance: -30f).Open();
        rig.Selector.SetCellNum(1);
        rig.Frames(90);
        rig.Selector.SetHorizontal((1f + between) / rig.Cards.Count);
        // The pointer does not move between press and release, so the position set above is what
        // the snap judges.
        rig.Tap(ShopRowRig.Centre + new Vector2(40f, 0f));
        rig.Frames(2);
        Assert.Equal(new[] { expected }, rig.Changes);
    }

    [Fact]
    public void Of_two_cards_at_the_same_distance_the_earlier_wins_and_a_snap_onto_the_same_card_is_reported_again()
    {
        // At 1.5 steps, cards 1 and 2 are both 85 pixels away and card 4 is 425, so neither the
        // selection nor the zero bias can break the tie. The second tap finds the row already
        // resting on card 1 and must still add a report.
        var rig = ShopRowRig.Build().Open();
        rig.Selector.SetCellNum(4);
        rig.Frames(90);
        // Halfway between cards 1 and 2, the selected card 4 far away.
        rig.Selector.SetHorizontal(1.5f / rig.Cards.Count);
        rig.Frames(12);
        rig.Tap(ShopRowRig.Centre + new Vector2(40f, 0f));
        rig.Frames(60);
        rig.Tap(ShopRowRig.Centre + new Vector2(40f, 0f));
        rig.Frames(2);
        Assert.Equal(new[] { 1, 1 }, rig.Changes);
    }

    [Fact]
    public void A_press_outside_the_row_does_not_track_and_its_release_does_not_snap()
    {
        var rig = ShopRowRig.Build().Open();
        // 1.4 steps is deliberately off a rest position: a snap would pull the row to card 1 at
        // 0.2, so an unchanged 0.28 proves that none ran.
        rig.Selector.SetHorizontal(1.4f / rig.Cards.Count);
        rig.Frames(15);
        rig.Tap(new Vector2(270f, 900f));
        rig.Frames(30);
        Assert.Empty(rig.Changes);
        Assert.Equal(1.4f / rig.Cards.Count, rig.Scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Choosing_from_code_glides_without_a_report_and_a_release_right_after_it_does_not_snap()
    {
        var rig = ShopRowRig.Build().Open();
        rig.World.Host.PressPointer(ShopRowRig.Centre + new Vector2(40f, 0f));
        rig.Frames(1);
        // The choice falls between press and release, so it has to end the tracking that the press
        // began; otherwise the release would snap and add a report.
        rig.Selector.SetCellNum(3);
        rig.Frames(5);
        rig.World.Host.ReleasePointer(ShopRowRig.Centre + new Vector2(40f, 0f));
        rig.Frames(120);
        Assert.Empty(rig.Changes);
        Assert.Equal(3, rig.Centred());
        Assert.InRange(rig.OffsetOf(3), -1f, 1f);
    }

    [Fact]
    public void A_card_chosen_by_its_click_in_the_frame_of_the_release_wins_over_the_snap()
    {
        var rig = ShopRowRig.Build().Open();
        // The release's snap starts first, then the card's click chooses card 3 in the same frame.
        rig.Selector.UnTap();
        rig.Selector.SetCellNum(3);
        rig.Frames(120);
        // The snap begun by UnTap would have reported its card, so an empty list shows that the
        // later choice replaced it before the report.
        Assert.Empty(rig.Changes);
        Assert.Equal(3, rig.Selector.SelectedNum);
        Assert.InRange(rig.OffsetOf(3), -1f, 1f);
    }

    [Fact]
    public void Showing_twice_shows_once_and_hiding_parks_the_row_again()
    {
        var rig = ShopRowRig.Build();
        rig.Frames(130);
        rig.Selector.SetPadding(true);
        rig.Selector.SetPadding(true);
        // A second tween on the background would mean that the repeated call had started the show
        // again.
        Assert.Equal(1, Tweening.CountOf(rig.Background.Transform));
        Assert.True(rig.Scroll.Horizontal);
        rig.Frames(60);

        rig.Selector.SetPadding(false, true);
        // Scrolling is locked as soon as hiding starts, while IsHidden is read only after the hide
        // has had time to finish.
        Assert.False(rig.Scroll.Horizontal);
        rig.Frames(60);
        Assert.True(rig.Selector.IsHidden);
        Assert.Equal(-0.3f, rig.Scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(0.2f, rig.Background.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Measuring_twice_neither_doubles_the_cards_nor_scales_the_bias_twice()
    {
        var rig = ShopRowRig.Build(selectDistance: -30f);
        // Build has already measured once, so this is the second pass. Repeating the work would
        // give ten children and a bias of -7.5 instead of -30 * 0.5 = -15.
        rig.Selector.UpdateScale(false);
        Assert.Equal(rig.Cards.Count, rig.Selector.Children.Count);
        Assert.Equal(-15f, (float)rig.Selector.Get("_selectDistance")!, 3);
        Assert.Equal(rig.Cards.Count * 340f, rig.Selector.Width, 3);
    }

    [Fact]
    public void A_row_without_cells_glides_to_its_start_instead_of_dividing_by_zero()
    {
        // With no cards, a position computed as i/n would be 0/0, which is NaN in float arithmetic
        // and would spread to the transform; IsFinite rejects both NaN and infinity.
        var rig = ShopRowRig.Build(cards: 0);
        rig.Frames(130);
        rig.Selector.SetPadding(true);
        rig.Selector.SetCellNum(2);
        rig.Frames(60);
        rig.Tap(ShopRowRig.Centre);
        rig.Frames(60);
        Assert.True(float.IsFinite(rig.Row.Transform.Position.X));
        Assert.True(float.IsFinite(rig.Scroll.HorizontalNormalizedPosition));
    }
}
