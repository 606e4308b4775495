/*
 * Drives the aim marker with scripted drags and reads back its position, the end colour of its
 * line, the line's point count and the scale of its pop sprite. Each test builds an AimRig, whose
 * callback adds the marker while the scene is being built, then presses, drags and releases
 * through the headless host. One test follows an ordinary aim from press to release, the other
 * drags with a longest aim of zero or less.
 */
using System.Numerics;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Tests.Game.input;

public class AimMarkerTests
{
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    [Fact]
    public void A_press_pops_the_marker_in_at_the_target_with_a_line_that_reddens_with_the_drag_and_a_release_clears_it()
    {
        DirectionVisualizer marker = null!;
        // The callback runs inside the rig's constructor, so marker is set by the time the next
        // line reads it.
        var rig = new AimRig(_ => marker = AimRig.AddMarker(Green, Red));
        var line = marker.GetComponent<ConfigruratbleLineRenderer>()!;
        var pop = marker.Transform.GetChild(0);

        rig.PressAndDrag(new Vector2(40f, 20f), steps: 2);
        // Evaluate returns a value, so this colour survives the second drag, which recolours the
        // line.
        Vector4 shortEnd = line.Gradient.Evaluate(1f);
        rig.PressAndDrag(new Vector2(900f, 0f), steps: 2); // longer than the longest aim
        Vector3 target = rig.Aim.TargetPosition;
        Assert.Equal(target, marker.Transform.Position);
        Assert.True(line.ActivePointCount > 10, $"{line.ActivePointCount} points");
        Assert.Equal(Red, line.Gradient.Evaluate(1f));
        Assert.True(shortEnd.X > 0f && shortEnd.X < 0.5f && shortEnd.Y > 0.5f, $"a short drag colours part way: {shortEnd}");
        rig.Frames(12); // the pop lasts 0.2 s
        Assert.Equal(1f, pop.LocalScale.X, 3);

        rig.Release();
        Assert.Equal(Vector3.Zero, pop.LocalScale);
        Assert.Equal(0, line.ActivePointCount);
        Assert.Equal(target, marker.Transform.Position); // the marker stays at the last target
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_longest_aim_of_zero_or_less_colours_without_nan_and_says_so(float maxDistance)
    {
        DirectionVisualizer marker = null!;
        var rig = new AimRig(_ => marker = AimRig.AddMarker(Green, Red));
        GameController.GameSettings.Settings!.PlayerSettings!.MaxDistance = maxDistance;
        var warnings = new List<string>();
        Log.MessageHandler handler = (m, _, kind) => { if (kind == LogKind.Warning) warnings.Add(m); };
        // Subscribed after the rig is built, so warnings logged while loading are not counted; the
        // finally block unsubscribes because the log outlives this test.
        Log.MessageLogged += handler;
        try
        {
            rig.PressAndDrag(new Vector2(200f, 100f));
            rig.Release();
            rig.PressAndDrag(new Vector2(-100f, 100f));
        }
        finally { Log.MessageLogged -= handler; }
        var line = marker.GetComponent<ConfigruratbleLineRenderer>()!;
        Vector4 end = line.Gradient.Evaluate(1f);
        Assert.True(float.IsFinite(end.X) && float.IsFinite(end.Y) && float.IsFinite(end.Z), $"{end}");
        // Two drags of four moves each give one warning, so it is raised neither per drag nor per
        // frame.
        Assert.Single(warnings);
        Assert.Contains("MaxDistance", warnings[0]);
        Assert.True(float.IsFinite(marker.Transform.Position.X) && float.IsFinite(marker.Transform.Position.Y));
    }
}
