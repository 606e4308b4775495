/*
 * Checks that animation clips and controllers load from JSON files and that bad files are refused
 * with a usable error. A test writes its files into a temporary content folder, opens a
 * ContentLibrary on that folder and asks for an asset by file name without the extension. The good
 * files are then played on a rig; the bad ones must throw a ContentException that names the file
 * and the field.
 */
using Ragblade.Engine.Animation;
using Ragblade.Engine.Content;
using Ragblade.Engine.Math;

namespace Ragblade.Tests.Engine.Animation;

public sealed class AnimationContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random suffix gives each case its own
    /// folder and cases can't see one another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ragblade-animation-" + Guid.NewGuid().ToString("N"));

    public AnimationContentTests() => Directory.CreateDirectory(Path.Combine(_root, "Settings"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The name given here is also the asset name, both for library.Asset and for the "asset"
    /// references inside the JSON.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_root, "Settings", name + ".json"), json);

    /// <summary>
    /// The arm turns 90° and rises 2 units over 0.5 s, so halfway it stands at 45° and height 1.
    /// The hips have a single key with three different angles, which would expose swapped axes.
    /// </summary>
    private const string SwingClip = """
        {
          "type": "AnimationClip",
          "fields": {
            "Length": 0.5,
            "Loop": false,
            "Curves": [
              {
                "Path": "Hips/Arm",
                "Interpolation": "Linear",
                "RotationKeys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 0.5, "Value": [0, 90, 0] } ],
                "PositionKeys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 0.5, "Value": [0, 2, 0] } ]
              },
              { "Path": "Hips", "RotationKeys": [ { "Time": 0, "Value": [30, 40, 50] } ] }
            ],
            "Events": [ { "Time": 0.25, "Method": "Strike", "StringArgument": "left" } ]
          }
        }
        """;

    /// <summary>
    /// Attack cuts to Swing from any state, as that transition gives no duration. Swing runs at
    /// half speed, so its 0.5 s clip needs 1 s to reach the exit time that leads back to Idle.
    /// </summary>
    private const string SoldierController = """
        {
          "type": "AnimatorController",
          "fields": {
            "DefaultState": "Idle",
            "Parameters": [ { "Name": "Attack", "Type": "Trigger" }, { "Name": "Move", "Type": "Bool", "DefaultBool": true } ],
            "States": [
              { "Name": "Idle", "Clip": { "asset": "Rest" } },
              { "Name": "Swing", "Clip": { "asset": "Swing" }, "Speed": 0.5 }
            ],
            "Transitions": [
              { "FromAnyState": true, "To": "Swing", "Conditions": [ { "Parameter": "Attack", "Mode": "True" } ] },
              { "From": "Swing", "To": "Idle", "HasExitTime": true, "ExitTime": 1, "Duration": 0.1 }
            ]
          }
        }
        """;

    private const string RestClip = """
        { "type": "AnimationClip", "fields": { "Length": 1, "Loop": true,
          "Curves": [ { "Path": "Hips/Arm", "RotationKeys": [ { "Time": 0, "Value": [0, 0, 0] } ] } ] } }
        """;

    [Fact]
    public void A_controller_and_its_clips_load_from_content_and_play()
    {
        Write("Swing", SwingClip);
        Write("Rest", RestClip);
        Write("Soldier", SoldierController);
        var library = new ContentLibrary(_root);
        var controller = library.Asset<AnimatorController>("Soldier");
        var swing = library.Asset<AnimationClip>("Swing");
        // The controller's reference and the direct request must give one shared instance, not two
        // loads of the same file.
        Assert.Same(swing, controller.States[1].Clip);
        Assert.True(Rotation.Angle(Rotation.Euler(30, 40, 50), swing.Curve("Hips").SampleRotation(0f)) < 0.01f);

        var world = new TestWorld();
        var body = AnimationRig.Body(out var arm);
        var animator = AnimationRig.AddAnimator(body, controller);
        // DefaultBool in the file must be readable before any frame has run.
        Assert.True(animator.GetBool("Move"));
        world.Frames(1);
        animator.SetTrigger("Attack");
        // At half speed the half-second clip is a quarter of the way through after a quarter second.
        world.Frames(31);
        // The first of the 31 frames enters Swing at time 0; the other 30 add 0.5 s, which speed
        // 0.5 turns into 0.25 s of clip time. That is half the clip: 45° of 90° and 1 of 2 units.
        // Swing is still short of its exit time.
        Assert.Equal("Swing", animator.CurrentStateName);
        Assert.Equal(45f, AnimationRig.Yaw(arm), 1);
        Assert.Equal(1f, arm.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The rows break one rule each, such as key times that run backwards, an unknown
    /// interpolation, a curve without keys, a key at 2 s in a 1 s clip, or a length of zero.
    /// Indices count from 0, so RotationKeys[1] is the second key, the one earlier than its
    /// predecessor.
    /// </summary>
    [Theory]
    [InlineData("\"Length\": 1, \"Curves\": [ { \"Path\": \"Arm\", \"RotationKeys\": [ { \"Time\": 0.5, \"Value\": [0,0,0] }, { \"Time\": 0.2, \"Value\": [0,0,0] } ] } ]", "Curves[0].RotationKeys[1].Time")]
    [InlineData("\"Length\": 1, \"Curves\": [ { \"Path\": \"Arm\", \"Interpolation\": \"Cubic\", \"RotationKeys\": [ { \"Time\": 0, \"Value\": [0,0,0] } ] } ]", "Interpolation")]
    [InlineData("\"Length\": 1, \"Curves\": [ { \"Path\": \"Arm\" } ]", "Curves[0]")]
    [InlineData("\"Length\": 1, \"Curves\": [ { \"Path\": \"Arm\", \"PositionKeys\": [ { \"Time\": 2, \"Value\": [0,0,0] } ] } ]", "Curves[0].PositionKeys[0].Time")]
    [InlineData("\"Length\": 0, \"Curves\": []", "Length")]
    [InlineData("\"Length\": 1, \"Events\": [ { \"Time\": 0.5, \"Method\": \"\" } ]", "Events[0].Method")]
    public void A_bad_clip_file_is_rejected_naming_the_file_and_the_field(string fields, string field)
    {
        Write("Bad", "{ \"type\": \"AnimationClip\", \"fields\": { " + fields + " } }");
        var library = new ContentLibrary(_root);

        var e = Assert.Throws<ContentException>(() => library.Asset<AnimationClip>("Bad"));

        Assert.Equal("Settings/Bad.json", e.File);
        // Only part of the field path has to match here, since the interpolation row gives the
        // bare field name; the controller test below compares the whole path.
        Assert.Contains(field, e.Field);
    }

    /// <summary>
    /// The rows cover a default state that doesn't exist, a condition on an undeclared parameter, a
    /// Greater test on a trigger, and a transition with neither a condition nor an exit time, which
    /// could not say when to fire.
    /// </summary>
    [Theory]
    [InlineData("\"States\": [ { \"Name\": \"A\", \"Clip\": { \"asset\": \"Rest\" } } ], \"DefaultState\": \"B\"", "DefaultState")]
    [InlineData("\"States\": [ { \"Name\": \"A\", \"Clip\": { \"asset\": \"Rest\" } } ], \"DefaultState\": \"A\", \"Transitions\": [ { \"From\": \"A\", \"To\": \"A\", \"Conditions\": [ { \"Parameter\": \"Nope\", \"Mode\": \"True\" } ] } ]", "Transitions[0].Conditions[0].Parameter")]
    [InlineData("\"Parameters\": [ { \"Name\": \"Go\", \"Type\": \"Trigger\" } ], \"States\": [ { \"Name\": \"A\", \"Clip\": { \"asset\": \"Rest\" } } ], \"DefaultState\": \"A\", \"Transitions\": [ { \"From\": \"A\", \"To\": \"A\", \"Conditions\": [ { \"Parameter\": \"Go\", \"Mode\": \"Greater\" } ] } ]", "Transitions[0].Conditions[0].Mode")]
    [InlineData("\"States\": [ { \"Name\": \"A\", \"Clip\": { \"asset\": \"Rest\" } } ], \"DefaultState\": \"A\", \"Transitions\": [ { \"From\": \"A\", \"To\": \"A\" } ]", "Transitions[0].Conditions")]
    public void A_bad_controller_file_is_rejected_naming_the_file_and_the_field(string fields, string field)
    {
        // The referenced clip must exist and be valid, so that the controller's own mistake is the
        // one reported.
        Write("Rest", RestClip);
        Write("Machine", "{ \"type\": \"AnimatorController\", \"fields\": { " + fields + " } }");
        var library = new ContentLibrary(_root);

        var e = Assert.Throws<ContentException>(() => library.Asset<AnimatorController>("Machine"));

        Assert.Equal("Settings/Machine.json", e.File);
        Assert.Equal(field, e.Field);
    }
}
