/*
 * Proves that an exception thrown in component code is logged and does not stop the frame, and
 * that the host runs its phases in a fixed order. The theory sets up one throwing callback per
 * row, runs 20 frames, then checks the logged text and what a second component on the same object
 * still received. The last test uses a hand-built host whose renderer and components write to one
 * shared list, so the order of entries is the order of the phases. The log event is static, so a
 * test that subscribes must also unsubscribe.
 */
using System.Collections;
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Tweens;
using Ragblade.Tests.Engine.Interface;
using Ragblade.Tests.Engine.Physics;

namespace Ragblade.Tests.Engine;

/// <summary>One component's callback throws: the error is logged with its object and component, and the game goes on.</summary>
public class CallbackExceptionTests
{
    /// <summary>Throws from every kind of callback it is given.</summary>
    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData data) => throw new InvalidOperationException("boom");
        protected internal override void OnContactBegin(in Contact contact) => throw new InvalidOperationException("boom");
        public void Boom() => throw new InvalidOperationException("boom");

        /// <summary>
        /// Throws only after one yield, so the exception comes from resuming the routine and not
        /// from its first step.
        /// </summary>
        public IEnumerator Routine()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    /// <summary>Counts the frames that reach their after-frame work, and the pointer presses and contacts it gets after the thrower.</summary>
    private sealed class Witness : Component, IPointerDownHandler
    {
        /// <summary>
        /// Presses also serves the editor event rows, where a listener raises it directly.
        /// </summary>
        public int AfterFrames, Presses, Contacts;
        public void OnPointerDown(PointerEventData data) => Presses++;
        protected internal override void OnContactBegin(in Contact contact) => Contacts++;
        protected internal override void OnAfterFrame() => AfterFrames++;
    }

    public static TheoryData<string> Callbacks => new()
    {
        "pointer down", "contact begin", "tween completion", "tween setter", "sequence callback", "routine", "delayed call",
        "editor event call", "editor event listener",
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void A_throwing_callback_is_logged_with_its_component_and_the_frame_goes_on(string callback)
    {
        var messages = new List<string>();
        // Keeps exceptions only, so ordinary log lines cannot upset the comparison at the end.
        void OnMessage(string message, string stack, LogKind kind)
        {
            if (kind == LogKind.Exception) messages.Add(message);
        }
        Log.MessageLogged += OnMessage;
        try
        {
            var world = Ui.World(1080, 1920);
            // A press has to land on something drawn, so this row gets a box on a canvas, with an
            // image added below, and is pressed at the box's centre. The other rows need only a
            // plain object.
            SceneObject obj = callback == "pointer down"
                ? Ui.Box(Ui.Canvas(), "Thrower Object", new Vector2(500, 500), new Vector2(200, 200)).SceneObject
                : SceneObject.Create("Thrower Object");
            if (callback == "pointer down") obj.AddComponent<UIImage>();
            var thrower = obj.AddComponent<Thrower>();
            // Added after the thrower, so the witness comes later in line for the same press or
            // contact. Its counts show that the throw did not cut off the remaining handlers.
            var witness = obj.AddComponent<Witness>();
            var editorEvent = new EditorEvent();
            switch (callback)
            {
                case "pointer down":
                    world.Host.PressPointer(new Vector2(500, 500));
                    break;
                case "contact begin":
                    RigidBody.AddTo(obj);
                    obj.AddComponent<SphereCollider>().Radius = 0.5f;
                    // With radius 0.5 the sphere's lowest point starts at 0.1, so the contact
                    // begins after a short fall that has to fit in the 20 frames.
                    obj.Transform.Position = new Vector3(0f, 0.6f, 0f);
                    PhysicsWorld.Ground();
                    break;
                case "tween completion":
                    obj.Transform.TweenMove(Vector3.One, 0.02f).OnComplete(thrower.Boom);
                    break;
                case "tween setter":
                    // The setter is a lambda, so its delegate does not point at the component
                    // itself. SetTarget ties the tween to the thrower, which the logged message
                    // must name.
                    Tweening.To(() => 0f, _ => thrower.Boom(), 1f, 1f).SetTarget(thrower);
                    break;
                case "sequence callback":
                    Tweening.Sequence().AppendInterval(0.02f).AppendCallback(thrower.Boom).SetTarget(thrower);
                    break;
                case "routine":
                    thrower.StartRoutine(thrower.Routine());
                    break;
                case "delayed call":
                    thrower.Invoke(nameof(Thrower.Boom), 0.01f);
                    break;
                case "editor event call":
                    // The call finds its component and method by name, so nameof keeps the strings
                    // right when either is renamed. The listener added next must still run after
                    // this call throws.
                    editorEvent.Calls.Add(new EditorCall { Target = obj, Component = nameof(Thrower), Method = nameof(Thrower.Boom) });
                    editorEvent.AddListener(() => witness.Presses++);
                    // Invoke is handed to the hook instead of being called here, where an
                    // exception could come straight back into the test.
                    Ragblade.Tests.Game.core.FrameHook.Next(editorEvent.Invoke);
                    break;
                case "editor event listener":
                    editorEvent.AddListener(thrower.Boom);
                    editorEvent.AddListener(() => witness.Presses++);
                    Ragblade.Tests.Game.core.FrameHook.Next(editorEvent.Invoke);
                    break;
            }

            world.Frames(20);

            // Distinct allows a callback to throw on more than one frame, as a setter might, while
            // still demanding that there is one message text and that it names component and
            // object.
            Assert.Equal(new[] { "InvalidOperationException: boom (in Thrower(Thrower Object))" }, messages.Distinct());
            // One count for each of the 20 frames means that even the frame with the throw reached
            // its after-frame work.
            Assert.Equal(20, witness.AfterFrames);
            if (callback is "pointer down" or "editor event call" or "editor event listener") Assert.Equal(1, witness.Presses);
            if (callback == "contact begin") Assert.Equal(1, witness.Contacts);
            world.Host.Shutdown();
        }
        finally
        {
            // Runs on a failed assert too. Otherwise the static event would keep this handler and
            // go on feeding it messages from other tests.
            Log.MessageLogged -= OnMessage;
        }
    }

    /// <summary>Draws by writing down what the frame has done so far.</summary>
    private sealed class Recorder : IRenderer
    {
        public readonly List<string> Log = new();
        public void Render(Runtime runtime) => Log.Add("draw");
        public bool SaveScreenshot(string path) => false;
    }

    private sealed class Phases : Component
    {
        /// <summary>
        /// Has to be set before the first frame, since the callbacks write to it without a null
        /// check.
        /// </summary>
        public List<string> Log = null!;
        protected internal override void OnFrame() => Log.Add("frame");
        protected internal override void OnAfterFrame() => Log.Add("after frame");
        protected internal override void OnBecameVisible() => Log.Add("visible");
    }

    [Fact]
    public void The_host_draws_after_the_frame_work_and_before_the_end_of_frame()
    {
        var recorder = new Recorder();
        var world = new TestWorld();
        // This host drives the world's runtime with the recorder as its renderer, so the frame is
        // run through host.RunFrame and not world.Frames.
        var host = new Host(world.Runtime, new NoWindow(), recorder, new FixedClock());
        var phases = SceneObject.Create("Phases").AddComponent<Phases>();
        phases.Log = recorder.Log;
        SceneObject camera = SceneObject.Create("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Ragblade.Engine.Rendering.Camera>();
        // A unit box at the origin, 10 units from the camera, gives the object something to show,
        // which the "visible" entry depends on.
        phases.SceneObject.AddComponent<Ragblade.Engine.Rendering.MeshRenderer>().Mesh = Ragblade.Engine.Rendering.Mesh.Box(Vector3.One);
        phases.StartRoutine(EndOfFrame(recorder.Log));

        host.RunFrame();

        Assert.Equal(new[] { "frame", "after frame", "draw", "visible", "end of frame" }, recorder.Log);
        host.Shutdown();
    }

    private static IEnumerator EndOfFrame(List<string> log)
    {
        // Parks the routine until the end of the frame in which it was started, so its entry must
        // come after the draw.
        yield return Wait.EndOfFrame;
        log.Add("end of frame");
    }
}
