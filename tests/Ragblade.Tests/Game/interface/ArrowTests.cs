/*
 * Places a target around the screen and checks where its arrow stands, how it is turned and
 * whether it is shown. Build sets up the camera, the panel and a template arrow, clones the
 * template, then gives the clone its target before calling Init; the test itself calls Activate
 * and runs enough frames for the arrow to settle. The Rig turns the arrow's transform into screen
 * coordinates and a signed angle for the checks. Further cases cover a top bar, a target behind
 * the camera, repeated Init, boss icons and per-frame allocation.
 */
using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;
using Ragblade.Tests.Engine.Interface;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.@interface;

/// <summary>
/// Off-screen arrows on a 1080x1920 screen: an orthographic camera centred on (540, 960) shows one world unit
/// per pixel, so a world point's screen place is its own x and y. The arrow is 100 pixels square.
/// </summary>
public class ArrowTests
{
    /// <summary>
    /// The arrow's centre stops half its 100-pixel size short of the screen edge, so the whole
    /// arrow stays visible: 1080 - 50 = 1030 here and 1920 - 50 = 1870 at the top.
    /// </summary>
    private const float RightBorder = 1080f - 50f;
    private const float TopBorder = 1920f - 50f;

    private sealed class Rig
    {
        public TestWorld World = null!;
        public Camera Camera = null!;
        public UIRect Panel = null!;
        public Arrow Arrow = null!;
        public UIImage Image = null!;
        public Transform Pointer = null!;
        public Transform Target = null!;

        public Vector2 Screen => new(Arrow.Transform.Position.X, Arrow.Transform.Position.Y);
        /// <summary>
        /// Maps Euler angles from 0..360 to -180..180, so a quarter turn clockwise reads as -90 and
        /// not 270. Zero points up and positive angles turn to the left.
        /// </summary>
        public float Angle => Pointer.LocalEulerAngles.Z is var z && z > 180f ? z - 360f : z;

        /// <summary>
        /// Runs 40 frames after the move, more than the 31 in which the growing test below sees the
        /// arrow reach full size.
        /// </summary>
        public void Aim(Vector3 world)
        {
            Target.Position = world;
            World.Frames(40);
        }
    }

    private static Rig Build()
    {
        var rig = new Rig { World = Ui.World(1080, 1920) };
        SceneObject cam = SceneObject.Create("Main Camera");
        cam.Transform.Position = new Vector3(540f, 960f, -10f);
        rig.Camera = cam.AddComponent<Camera>();
        rig.Camera.Orthographic = true;
        // The orthographic size is half the visible height, so 960 shows 1920 units over 1920
        // pixels, one unit per pixel.
        rig.Camera.OrthographicSize = 960f;
        Canvas canvas = Ui.Canvas();
        rig.Panel = Ui.Rect(canvas, "Arrows Panel", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rig.Panel.With<ArrowsPanel>();
        rig.Target = SceneObject.Create("Enemy").Transform;

        SceneObject template = SceneObject.CreateTemplate("Arrow");
        UIRect rect = template.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(100f, 100f);
        SceneObject pointer = SceneObject.CreateTemplate("Pointer", template.Transform);
        pointer.AddComponent<UIRect>().SizeDelta = new Vector2(60f, 80f);
        UIImage image = pointer.AddComponent<UIImage>();
        image.Sprite = Sprite.Arrow("Arrow");
        Arrow arrow = template.AddComponent<Arrow>();
        // Private fields are filled on the template before cloning. The clone must end up pointing
        // at its own child and image, because the tests read rotation and visibility from the
        // clone's parts.
        GameRun.SetField(arrow, "_rotateTransform", pointer.Transform);
        GameRun.SetField(arrow, "_images", new List<UIImage> { image });
        rig.World.Frames(1);

        rig.Arrow = SceneObject.Clone(arrow);
        rig.Pointer = rig.Arrow.Transform.GetChild(0);
        rig.Image = rig.Pointer.SceneObject.GetComponent<UIImage>()!;
        rig.Arrow.SetTarget(rig.Target);
        // Init puts the arrow under the arrows panel but does not show it; Activate is left to
        // each test, so the target can be placed first.
        rig.Arrow.Init();
        return rig;
    }

    [Theory]
    [InlineData(1500f, 700f, RightBorder, 700f, -90f)]   // past the right edge, at its height
    [InlineData(-400f, 1200f, 50f, 1200f, 90f)]         // past the left edge
    [InlineData(540f, 2600f, 540f, TopBorder, 0f)]       // straight above
    [InlineData(540f, -900f, 540f, 50f, 180f)]           // straight below
    public void A_target_off_screen_pins_the_arrow_to_the_border_on_its_side_turned_toward_it(float x, float y, float pinnedX, float pinnedY, float angle)
    {
        Rig rig = Build();
        rig.Target.Position = new Vector3(x, y, 0f);
        rig.Arrow.Activate();
        rig.World.Frames(40);

        Assert.True(rig.Arrow.IsShown);
        Assert.Equal(pinnedX, rig.Screen.X, 2);
        Assert.Equal(pinnedY, rig.Screen.Y, 2);
        // A half turn may read as 180 or -180, which are the same direction, so that case compares
        // absolute values.
        Assert.Equal(System.Math.Abs(angle) == 180f ? 180f : angle, System.Math.Abs(angle) == 180f ? System.Math.Abs(rig.Angle) : rig.Angle, 1);
        Assert.Equal(1f, rig.Arrow.Transform.LocalScale.X, 3);
        Assert.True(rig.Image.Enabled);
    }

    [Theory]
    [InlineData(540f, 2600f, 540f, true)]         // straight above the screen
    [InlineData(1500f, 2600f, RightBorder, true)] // above and past the right edge
    [InlineData(540f, 1800f, 540f, true)]         // on the screen but under the bar: hidden there, so shown the way
    [InlineData(540f, 1500f, 540f, false)]        // in view below the bar
    public void With_a_top_bar_the_arrow_stands_whole_below_it_and_points_at_what_it_hides(float x, float y, float pinnedX, bool shown)
    {
        Rig rig = Build();
        // A piece of the top bar 200 pixels deep across the middle of the top, with a button hanging 40 lower.
        Canvas canvas = rig.Panel.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;
        UIRect bar = Ui.Rect(canvas, "Top Bar", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(600f, 200f), Vector2.Zero);
        Ui.Rect(bar, "Button", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(80f, 40f), Vector2.Zero);
        bar.With<TopBar>();
        rig.World.Frames(1);
        // The bar ends 200 pixels down and its button 40 lower, so the lowest edge is at 1920 -
        // 240 = 1680 and the arrow's centre 50 below that, at 1630. The bar spans just the middle
        // 600 pixels, yet the same limit holds for an arrow at the right border.
        float below = 1920f - 240f - 50f;

        rig.Target.Position = new Vector3(x, y, 0f);
        rig.Arrow.Activate();
        rig.World.Frames(40);

        Assert.Equal(shown, rig.Arrow.IsShown);
        // A hidden arrow has no pinned place to check, so pinnedX in that row goes unused.
        if (!shown) return;
        Assert.Equal(pinnedX, rig.Screen.X, 2);
        Assert.Equal(below, rig.Screen.Y, 2);
        // Turned from straight up towards the target (clockwise for one to the right).
        float toTarget = -MathF.Atan2(x - rig.Screen.X, y - rig.Screen.Y) * 180f / MathF.PI;
        Assert.Equal(toTarget, rig.Angle, 1);
        Assert.Equal(1920f - 240f, TopBar.Bottom(1920f), 2);
    }

    [Fact]
    public void A_target_in_view_keeps_its_arrow_hidden_and_leaving_the_view_shows_it()
    {
        Rig rig = Build();
        rig.Target.Position = new Vector3(600f, 900f, 0f);
        rig.Arrow.Activate();
        rig.World.Frames(40);
        Assert.False(rig.Arrow.IsShown);
        // Hiding is checked in two ways: the scale is zero and the image is disabled.
        Assert.Equal(0f, rig.Arrow.Transform.LocalScale.X, 3);
        Assert.False(rig.Image.Enabled);

        rig.Aim(new Vector3(1200f, 900f, 0f));
        Assert.True(rig.Arrow.IsShown);
        Assert.True(rig.Image.Enabled);
        rig.Aim(new Vector3(700f, 900f, 0f));
        Assert.False(rig.Arrow.IsShown);
    }

    [Fact]
    public void A_target_behind_the_camera_pins_the_arrow_at_the_mirrored_border_turned_half_a_turn_more()
    {
        Rig rig = Build();
        rig.Camera.Orthographic = false;
        rig.Camera.Transform.Position = Vector3.Zero;
        // Behind and to the right: the projection mirrors it far to the left; the arrow mirrors that back to
        // the right border, and the way to the projected point (left) is turned half a turn to point right.
        rig.Target.Position = new Vector3(30f, 0f, -10f);
        // Confirms the premise: the target lies to the right, yet its projection falls left of the
        // screen. Without that mirroring, the checks below would repeat the ordinary right-edge
        // case.
        Assert.True(rig.Camera.WorldToScreenPoint(rig.Target.Position).X < 0f);
        rig.Arrow.Activate();
        rig.World.Frames(40);

        Assert.True(rig.Arrow.IsShown);
        Assert.Equal(RightBorder, rig.Screen.X, 1);
        Assert.Equal(-90f, rig.Angle, 1);
    }

    [Fact]
    public void A_target_exactly_at_the_arrows_pinned_place_leaves_the_arrow_turned_as_it_was()
    {
        Rig rig = Build();
        rig.Aim(new Vector3(1500f, 960f, 0f));
        rig.Arrow.Activate();
        rig.World.Frames(40);
        // Records the turn that must survive once the target gives no direction of its own.
        Assert.Equal(-90f, rig.Angle, 1);

        // A world x whose screen x is exactly the right border, where the pinned arrow stands on it.
        float x = RightBorder;
        while (rig.Camera.WorldToScreenPoint(new Vector3(x, 960f, 0f)).X < RightBorder) x = MathF.BitIncrement(x);
        while (rig.Camera.WorldToScreenPoint(new Vector3(x, 960f, 0f)).X > RightBorder) x = MathF.BitDecrement(x);
        Assert.Equal(RightBorder, rig.Camera.WorldToScreenPoint(new Vector3(x, 960f, 0f)).X);
        rig.Aim(new Vector3(x, 960f, 0f));

        Assert.True(rig.Arrow.IsShown);
        // Arrow and target now coincide, so the offset between them is zero and holds no
        // direction; the old angle has to stay, and it must not turn into NaN.
        Assert.True(float.IsFinite(rig.Pointer.LocalEulerAngles.Z));
        Assert.Equal(-90f, rig.Angle, 1);
    }

    [Fact]
    public void A_second_init_changes_nothing_and_activate_after_deactivate_grows_the_arrow_again_over_half_a_second()
    {
        Rig rig = Build();
        Transform parent = rig.Arrow.Transform.Parent!;
        Assert.Same(rig.Panel.Transform, parent);
        rig.Target.Position = new Vector3(1500f, 700f, 0f);
        rig.Arrow.Activate();
        rig.World.Frames(40);
        // Taking the arrow off the panel exposes a repeated Init: had it run in full again, it
        // would have put the arrow back under the panel. The parent is restored afterwards for the
        // border check at the end.
        rig.Arrow.Transform.SetParent(null);
        rig.Arrow.Init();
        Assert.Null(rig.Arrow.Transform.Parent);
        rig.Arrow.Transform.SetParent(parent);

        rig.Arrow.Deactivate();
        Assert.False(rig.Arrow.SceneObject.ActiveSelf);
        rig.World.Frames(5);
        rig.Arrow.Activate();
        // No frame has run since Activate, so the scale is reset at once and does not carry on
        // from the full size reached earlier.
        Assert.Equal(0f, rig.Arrow.Transform.LocalScale.X);
        rig.World.Frames(15);
        // After 15 frames the arrow is part way, and after 16 more, 31 in all, it is full size.
        // The wide range leaves the easing curve free.
        Assert.InRange(rig.Arrow.Transform.LocalScale.X, 0.2f, 0.95f);
        rig.World.Frames(16);
        Assert.Equal(1f, rig.Arrow.Transform.LocalScale.X, 3);
        Assert.Equal(RightBorder, rig.Screen.X, 2);
    }

    [Fact]
    public void An_icon_arrow_shows_the_boss_picture_of_its_kind_and_keeps_its_picture_for_a_kind_without_one()
    {
        var world = new TestWorld();
        var boss2 = Sprite.Circle("Boss 2");
        var icons = new Scriptable.IconSpritePeirs();
        icons.Peirs.Add(ArrowIconSpriteType.boss2, boss2);
        SceneObject systems = SceneObject.Create("Systems");
        // The settings object is created before the arrow because SetSprite finds its pictures
        // there; boss2 is the sole entry.
        InterfaceTweenRig.With<GameController.GameSettings>(systems, ("_settings", new Scriptable.GameSettingsScriptable { IconSpritePeirs = icons }));
        SceneObject obj = SceneObject.Create("Boss Arrow");
        UIImage icon = obj.AddComponent<UIImage>();
        var start = Sprite.Rectangle("Start");
        icon.Sprite = start;
        IconArrow arrow = InterfaceTweenRig.With<IconArrow>(obj, ("_iconImage", icon));

        // The kind without a picture goes first, while the icon still holds its starting sprite,
        // so a wrongly cleared image would show.
        arrow.SetSprite(ArrowIconSpriteType.boss5);
        Assert.Same(start, icon.Sprite);
        arrow.SetSprite(ArrowIconSpriteType.boss2);
        Assert.Same(boss2, icon.Sprite);
        Assert.Equal(ArrowIconSpriteType.boss2, arrow.ArrowIconSpriteType);
    }

    [Fact]
    public void An_arrow_following_a_target_along_the_edge_allocates_nothing_per_frame()
    {
        Rig rig = Build();
        rig.Aim(new Vector3(1500f, 300f, 0f));
        rig.Arrow.Activate();
        // Lets the arrow finish growing before measuring, so one-time work at the start is not
        // counted.
        rig.World.Frames(60);
        long allocated = Allocations.During(() =>
        {
            for (int frame = 0; frame < 300; frame++)
            {
                // The target climbs from 300 to 300 + 299 * 4 = 1496 while x stays at 1500, so the
                // arrow slides along the right border in every frame without reaching a corner.
                rig.Target.Position = new Vector3(1500f, 300f + frame * 4f, 0f);
                rig.World.Frames(1);
            }
        });

        Assert.True(rig.Arrow.IsShown);
        Assert.Equal(RightBorder, rig.Screen.X, 2);
        Assert.Equal(0, allocated);
    }
}

