/*
 * Exercises a press-and-release button in a small world built fresh for each test. Build lays out
 * the button with an image, a caption and an event bound to a Receiver, then runs one frame. Press
 * and Release on the returned Setup pass pointer input to the host and run a frame each, so the
 * assertions that follow see the button's reaction. Results are read from the button's position,
 * its sprite, its caption and the list of calls the Receiver kept.
 */
using System.Numerics;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;
using Ragblade.Tests.Engine.Interface;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.@interface;

/// <summary>A button on a canvas, pressed through the headless host's pointer.</summary>
public class CustomButtonTests
{
    /// <summary>
    /// Both the place Build gives the button and the default pointer position, so moving one
    /// without the other would make the presses miss.
    /// </summary>
    private static readonly Vector2 Centre = new(300f, 400f);

    /// <summary>What the scene binds the button's event to.</summary>
    private sealed class Receiver : Component
    {
        /// <summary>
        /// Keeps the calls in the order they arrive, with the argument written in, so one
        /// comparison checks order, count and value.
        /// </summary>
        public readonly List<string> Calls = new();
        public void Open() => Calls.Add("Open");
        public void Give(int coins) => Calls.Add($"Give {coins}");
    }

    private sealed class Setup
    {
        public TestWorld World = null!;
        public CustomButton Button = null!;
        public UIImage Image = null!;
        public UIText Caption = null!;
        public Receiver Receiver = null!;
        public EditorEvent Event = null!;

        /// <summary>
        /// Read afresh on every access. The value is a struct, so a "rest" taken before a press
        /// stays as it was when the button moves.
        /// </summary>
        public Vector3 Position => Button.Transform.Position;

        /// <summary>
        /// The frame after the pointer change gives the interface its chance to handle the press
        /// before the test looks at the result.
        /// </summary>
        public void Press() { World.Host.PressPointer(Centre); World.Frames(1); }
        /// <summary>
        /// With no point given the release lands on the button. A point elsewhere tests letting go
        /// off it.
        /// </summary>
        public void Release(Vector2? at = null) { World.Host.ReleasePointer(at ?? Centre); World.Frames(1); }
    }

    /// <summary>
    /// Leaving clickedSprite null never calls SetClickedSprite, which gives the tests a button
    /// without a pressed picture.
    /// </summary>
    private static Setup Build(Sprite? clickedSprite = null)
    {
        var s = new Setup { World = Ui.World(1080, 1920) };
        Canvas canvas = Ui.Canvas();
        UIRect rect = Ui.Box(canvas, "Button", Centre, new Vector2(200f, 100f));
        s.Image = rect.With<UIImage>();
        s.Image.Sprite = Sprite.RoundedRectangle(0.3f, "Up");
        s.Caption = Ui.Box(rect, "Caption", new Vector2(100f, 50f), new Vector2(200f, 100f)).With<UIText>();
        s.Caption.Text = "Play";
        s.Receiver = SceneObject.Create("Receiver").AddComponent<Receiver>();
        s.Event = new EditorEvent();
        // Calls are bound by component and method name, not by delegate. The method names are
        // plain strings, so renaming Open or Give on the Receiver compiles but breaks the binding.
        s.Event.Calls.Add(new EditorCall { Target = s.Receiver.SceneObject, Component = nameof(Receiver), Method = "Open" });
        s.Event.Calls.Add(new EditorCall { Target = s.Receiver.SceneObject, Component = nameof(Receiver), Method = "Give", IntArgument = 5 });
        s.Button = rect.SceneObject.AddComponent<CustomButton>();
        // These fields are reached by name and filled before the first frame, so the button
        // already has its caption and event when the world first runs.
        GameRun.SetField(s.Button, "_text", s.Caption);
        GameRun.SetField(s.Button, "_actions", s.Event);
        if (clickedSprite != null) s.Button.SetClickedSprite(clickedSprite);
        s.World.Frames(1);
        return s;
    }

    [Fact]
    public void A_press_sinks_the_button_a_release_lifts_it_and_the_click_runs_its_calls_in_order()
    {
        Setup s = Build();
        Vector3 rest = s.Position;
        s.Press();
        // Sinking is a shift of 4 units down in Y, with X and Z untouched.
        Assert.Equal(rest - new Vector3(0f, 4f, 0f), s.Position);
        // Build never hands the image to the button, so this shows that the button found the one
        // on its own object.
        Assert.Same(s.Image, s.Button.ButtonImage);
        s.Release();
        Assert.Equal(rest, s.Position);
        Assert.Equal(new[] { "Open", "Give 5" }, s.Receiver.Calls);
    }

    [Fact]
    public void Released_off_the_button_it_rises_but_runs_nothing()
    {
        Setup s = Build();
        Vector3 rest = s.Position;
        s.Press();
        // The button is 200 by 100 around (300, 400), so (900, 1500) is well outside it.
        s.Release(new Vector2(900f, 1500f));
        Assert.Equal(rest, s.Position);
        Assert.Empty(s.Receiver.Calls);
    }

    [Fact]
    public void An_ignored_button_neither_sinks_swaps_nor_runs()
    {
        Sprite pressed = Sprite.Circle("Down");
        Setup s = Build(pressed);
        s.Button.IgnorePress = true;
        Vector3 rest = s.Position;
        s.Press();
        Assert.Equal(rest, s.Position);
        Assert.NotSame(pressed, s.Image.Sprite);
        s.Release();
        Assert.Equal(rest, s.Position);
        Assert.Empty(s.Receiver.Calls);
    }

    [Fact]
    public void Ignoring_presses_between_down_and_up_leaves_the_button_sunk()
    {
        Setup s = Build();
        Vector3 rest = s.Position;
        s.Press();
        // The press has already sunk the button by 4. The release is then ignored, and nothing
        // lifts it back.
        s.Button.IgnorePress = true;
        s.Release();
        Assert.Equal(rest - new Vector3(0f, 4f, 0f), s.Position);
    }

    [Theory]
    [InlineData("sprite set while down")]
    [InlineData("ignored at down, heeded at up")]
    [InlineData("ignored at up, then pressed again")]
    public void Changes_between_press_and_release_never_blank_the_image_or_lift_the_button_above_rest(string change)
    {
        Setup s = Build();
        Sprite up = s.Image.Sprite!;
        Vector3 rest = s.Position;
        switch (change)
        {
            // No pressed sprite existed at the press, so the release has to leave the first sprite
            // in place although one is set by then.
            case "sprite set while down":
                s.Press();
                s.Button.SetClickedSprite(Sprite.Circle("Down"));
                s.Release();
                break;
            // The button never sank, so heeding the release must not raise it to 4 above rest.
            case "ignored at down, heeded at up":
                s.Button.IgnorePress = true;
                s.Press();
                s.Button.IgnorePress = false;
                s.Release();
                break;
            // The ignored release leaves the button 4 down. The second press must keep it at 4,
            // not take it to 8, so that one release brings it back to rest.
            case "ignored at up, then pressed again":
                s.Press();
                s.Button.IgnorePress = true;
                s.Release();
                s.Button.IgnorePress = false;
                s.Press();
                Assert.Equal(rest - new Vector3(0f, 4f, 0f), s.Position);
                s.Release();
                break;
        }
        Assert.Same(up, s.Image.Sprite);
        Assert.Equal(rest, s.Position);
    }

    [Fact]
    public void The_pressed_sprite_shows_while_down_and_the_first_comes_back()
    {
        Sprite pressed = Sprite.Circle("Down");
        Setup s = Build(pressed);
        Sprite up = s.Image.Sprite!;
        s.Press();
        Assert.Same(pressed, s.Image.Sprite);
        s.Release();
        Assert.Same(up, s.Image.Sprite);
    }

    [Fact]
    public void Without_a_pressed_sprite_the_image_never_changes()
    {
        Setup s = Build();
        Sprite up = s.Image.Sprite!;
        s.Press();
        Assert.Same(up, s.Image.Sprite);
        s.Release();
        Assert.Same(up, s.Image.Sprite);
    }

    [Theory]
    [InlineData("", "Play")]
    [InlineData("Next", "Next")]
    public void Setting_the_button_replaces_its_event_and_an_empty_caption_keeps_the_old(string text, string caption)
    {
        Setup s = Build();
        var replaced = new EditorEvent();
        int runs = 0;
        // Counts runs of the new event, while the empty Receiver list below proves that the old
        // event no longer runs.
        replaced.AddListener(() => runs++);
        s.Button.SetButton(replaced, text);
        Assert.Equal(caption, s.Caption.Text);
        s.Press();
        s.Release();
        Assert.Equal(1, runs);
        Assert.Empty(s.Receiver.Calls);

        // The overload without an event follows the same caption rule: after "Next" an empty text
        // keeps "Next", not the "Play" from Build.
        s.Button.SetButton("");
        Assert.Equal(caption, s.Caption.Text);
    }

    [Fact]
    public void A_broken_binding_is_reported_and_the_other_calls_still_run()
    {
        Setup s = Build();
        // Receiver has no method of this name. Placing the call first proves that a failure does
        // not stop the calls after it.
        s.Event.Calls.Insert(0, new EditorCall { Target = s.Receiver.SceneObject, Component = nameof(Receiver), Method = "Missing" });
        var errors = new List<string>();
        // Held in a variable so that the very same delegate can be removed later. The log event is
        // static, and a handler left on it would go on collecting after this test.
        Log.MessageHandler onMessage = (m, _, kind) => { if (kind == LogKind.Error) errors.Add(m); };
        Log.MessageLogged += onMessage;
        try
        {
            s.Press();
            s.Release();
        }
        finally { Log.MessageLogged -= onMessage; }
        Assert.Single(errors);
        Assert.Contains("Missing", errors[0]);
        Assert.Equal(new[] { "Open", "Give 5" }, s.Receiver.Calls);
    }
}
