/*
 * Runs small graphs frame by frame and checks when states change. Each test describes its states,
 * parameters and connections in GraphRig.Build, lets start-up settle with Frames, changes
 * something through InFrame and then reads the active states, the journal or an event counter. The
 * timing they rest on is that a parameter change does not act at once but asks for a pass at the
 * end of the frame, where the connections are checked in order. Frame counts in the assertions are
 * therefore exact, and an extra frame before a baseline or after a change can alter the expected
 * numbers.
 */
using BController.BaseBehaviours;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Tests.Game.behaviour;

/// <summary>Behaviour graphs run on the headless host: start-up, parameter changes, passes and their connections.</summary>
public class BehaviourGraphTests
{
    [Fact]
    public void The_graph_starts_in_its_entry_and_a_chain_that_already_holds_advances_one_state_per_frame()
    {
        GraphRig g = GraphRig.Build(g =>
        {
            g.State("A");
            g.State("B");
            g.State("C");
            g.Connect("Enter", "A");
            g.Connect("A", "B");
            g.Connect("B", "C");
        });

        g.Frames(1);
        Assert.True(g.IsActive("Any"));
        Assert.False(g.IsActive("Enter"));
        // The entry fired at once on the first frame; A's own pass at the end of that frame moved on to B,
        // whose pass waits for the next frame's end.
        Assert.Equal(new[] { "B" }, new[] { "A", "B", "C" }.Where(g.IsActive));
        // B's waiting pass runs at the end of this frame and moves on to C, so the chain takes one
        // more frame per state.
        g.Frames(1);
        Assert.Equal(new[] { "C" }, new[] { "A", "B", "C" }.Where(g.IsActive));
    }

    [Fact]
    public void Two_sets_in_one_frame_make_one_pass_at_the_end_of_that_frame()
    {
        int fired = 0;
        // Starts at -1 so that the later check for 0 also fails if the action in the frame did not
        // run.
        int firedInsideTheFrame = -1;
        GraphRig g = GraphRig.Build(g =>
        {
            g.State("Door");
            BehaviourControllerParameter open = g.Parameter(ParametrType.Bool, "Open");
            BehaviourConnection c = g.Connect("Any", "Door");
            c.Add(open).TargetBool = true;
            c.OutEvent!.AddListener(() => fired++);
        });
        // Lets the start-up frames go by with "Open" still false, so that what fires later comes
        // from the sets.
        g.Frames(2);
        Assert.Equal(0, fired);

        g.InFrame(() =>
        {
            g.Controller.SetBool("Open", true);
            g.Controller.SetBool("Open", true);
            // Read after both sets but still inside the frame: 0 here and 1 after it show that the
            // two sets share one pass at the frame's end.
            firedInsideTheFrame = fired;
        });
        Assert.Equal(0, firedInsideTheFrame);
        Assert.Equal(1, fired);
        g.Frames(3);
        Assert.Equal(1, fired);

        // A set asks for a pass even when the value stays true. Two frames with one set each add
        // two firings to the first, which makes 3.
        g.InFrame(() => g.Controller.SetBool("Open", true));
        g.InFrame(() => g.Controller.SetBool("Open", true));
        Assert.Equal(3, fired);
    }

    [Fact]
    public void An_any_state_connection_that_fires_leaves_the_any_state_running()
    {
        GraphRig g = GraphRig.Build(g =>
        {
            g.Any.RunEveryFrame();
            g.State("Alarm");
            BehaviourConnection c = g.Connect("Any", "Alarm");
            c.Add(g.Parameter(ParametrType.Int, "Noise")).TargetInt = 3;
            c.Conditions[0].ConditionEquals = ConditionEquals.Greater;
        });
        g.Frames(2);
        // Taken after start-up, so only the frames from here on count: one from InFrame and five
        // from Frames give the 6 below.
        int before = g.Journal.FrameWorkOf("Any");

        // 4 is greater than the target 3, so the connection fires and "Alarm" becomes active
        // beside the any state, which logs neither an exit nor a deactivate.
        g.InFrame(() => g.Controller.SetInt("Noise", 4));
        Assert.True(g.IsActive("Alarm"));
        g.Frames(5);

        Assert.True(g.IsActive("Any"));
        Assert.Equal(before + 6, g.Journal.FrameWorkOf("Any"));
        Assert.DoesNotContain("exit", g.Journal.HooksOf("Any"));
        Assert.DoesNotContain("deactivate", g.Journal.HooksOf("Any"));
    }

    [Fact]
    public void A_connection_from_a_state_to_itself_enters_it_again_and_keeps_it_running()
    {
        GraphRig g = GraphRig.Build(g =>
        {
            g.State("Patrol").RunEveryFrame();
            g.Connect("Enter", "Patrol");
            // Source and target are the same state, so firing must not switch it off after
            // entering it.
            BehaviourConnection loop = g.Connect("Patrol", "Patrol");
            loop.Add(g.Parameter(ParametrType.Bool, "Turn")).TargetBool = true;
        });
        g.Frames(2);
        int work = g.Journal.FrameWorkOf("Patrol");

        g.InFrame(() => g.Controller.SetBool("Turn", true));
        g.Frames(2);

        Assert.True(g.IsActive("Patrol"));
        // The second "enter" comes from the loop, with no exit or activate around it. "Turn" stays
        // true for two more frames, yet there is no third enter, since entering a state that is
        // already active asks for no new pass.
        Assert.Equal(new[] { "activate", "enter", "enter" }, g.Journal.HooksOf("Patrol"));
        // One frame from InFrame and two from Frames; a skipped frame of work would give less than
        // 3, a second routine more.
        Assert.Equal(work + 3, g.Journal.FrameWorkOf("Patrol"));
    }

    [Fact]
    public void A_condition_on_a_parameter_the_graph_lacks_is_reported_and_never_holds()
    {
        var warnings = new List<string>();
        void OnLog(string message, string stack, LogKind kind) { if (kind == LogKind.Warning) warnings.Add(message); }
        // Listening starts before the graph is built, so warnings from building and start-up are
        // counted too.
        Log.MessageLogged += OnLog;
        GraphRig g;
        try
        {
            g = GraphRig.Build(g =>
            {
                g.State("Ghost Room");
                g.State("Hall");
                BehaviourConnection haunted = g.Connect("Any", "Ghost Room");
                // This parameter is made on its own and not added to the controller, so the
                // condition names something the graph does not have.
                haunted.Add(new BehaviourControllerParameter("Ghost", ParametrType.Bool)).ConditionEquals = ConditionEquals.NotEquals;
                BehaviourConnection walk = g.Connect("Any", "Hall", c => c.StopCheck = false);
                walk.Add(g.Parameter(ParametrType.Bool, "Walk")).TargetBool = true;
                // With StopCheck off on both, neither connection can end the pass for the other,
                // so "Hall" being entered shows that the unknown parameter does not block the
                // connection listed after it.
                haunted.StopCheck = false;
            });
            g.Frames(1);
            g.InFrame(() => g.Controller.SetBool("Walk", true));
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }

        // Exactly one warning is expected over both frames, and it names the missing parameter and
        // the graph.
        string warning = Assert.Single(warnings);
        Assert.Contains("'Ghost'", warning);
        Assert.Contains("Graph", warning);
        Assert.False(g.IsActive("Ghost Room"));
        Assert.True(g.IsActive("Hall"));
    }

    /// <summary>
    /// Both connections from A hold at once, and the one to B was added first. With StopCheck on,
    /// the pass ends there and only B is entered; with it off, the pass goes on to C, and B and C
    /// are both active although A has been left.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "B" })]
    [InlineData(false, new[] { "B", "C" })]
    public void Stop_check_ends_the_pass_at_the_first_connection_that_fires(bool stopCheck, string[] entered)
    {
        GraphRig g = GraphRig.Build(g =>
        {
            g.State("A");
            g.State("B");
            g.State("C");
            g.Connect("Enter", "A");
            BehaviourConnection toB = g.Connect("A", "B", c => c.StopCheck = stopCheck);
            toB.Add(g.Parameter(ParametrType.Bool, "Go")).TargetBool = true;
            BehaviourConnection toC = g.Connect("A", "C");
            // Uses the "Go" parameter made for the first connection, so a single set satisfies
            // both conditions.
            toC.Add(g.Controller.Parameters["Go"]).TargetBool = true;
        });
        g.Frames(2);
        g.InFrame(() => g.Controller.SetBool("Go", true));

        Assert.False(g.IsActive("A"));
        Assert.Equal(entered, new[] { "B", "C" }.Where(g.IsActive));
    }

    [Fact]
    public void A_connection_that_must_change_its_target_does_not_fire_at_a_target_already_active()
    {
        int fired = 0;
        GraphRig g = GraphRig.Build(g =>
        {
            g.State("Open");
            g.Connect("Enter", "Open");
            // The condition does hold once "Float" is 1, so it is only the target already being
            // active that stops the connection. Neither its event nor a second "enter" may show
            // up.
            BehaviourConnection again = g.Connect("Any", "Open", c => c.MoveIfBehaviourEqualsActivation = false);
            again.Add(g.Parameter(ParametrType.Float, "Float")).TargetFloat = 1f;
            again.OutEvent!.AddListener(() => fired++);
        });
        g.Frames(2);
        Assert.True(g.IsActive("Open"));

        g.InFrame(() => g.Controller.SetFloat("Float", 1f));
        Assert.Equal(0, fired);
        Assert.Equal(new[] { "activate", "enter" }, g.Journal.HooksOf("Open"));
    }

    [Fact]
    public void Entering_an_exit_leaves_it_inactive_after_its_enter_exit_and_deactivate_hooks()
    {
        GraphRig g = GraphRig.Build(g =>
        {
            // Frame work is switched on so that the count of 0 below has meaning: the state is
            // left again before any of it runs.
            g.State<ProbeExit>("Exit").RunEveryFrame();
            g.Connect("Enter", "Exit");
        });
        g.Frames(3);

        Assert.False(g.IsActive("Exit"));
        Assert.Equal(new[] { "activate", "enter", "exit", "deactivate" }, g.Journal.HooksOf("Exit"));
        Assert.Equal(0, g.Journal.FrameWorkOf("Exit"));
    }

    [Fact]
    public void Activating_an_active_state_enters_it_again_but_starts_no_routine_and_schedules_no_pass()
    {
        GraphRig g = GraphRig.Build(g =>
        {
            ProbeState idle = g.State("Idle");
            idle.RunEveryFrame();
            idle.RunEveryStep();
            g.Connect("Enter", "Idle");
        });
        g.Frames(2);
        // Both baselines are taken once "Idle" runs its frame and step work, so a second start
        // would show up as a higher count.
        int routines = g.World.Runtime.RoutineCount;
        int passes = g.Journal.PassesOf("Idle");

        g.InFrame(() => g["Idle"].Activate());

        Assert.Equal(routines, g.World.Runtime.RoutineCount);
        Assert.Equal(passes, g.Journal.PassesOf("Idle"));
        Assert.Equal(new[] { "activate", "enter", "enter" }, g.Journal.HooksOf("Idle"));
        // Shows that step work really ran, so the unchanged routine count was measured with that
        // routine in use.
        Assert.True(g.Journal.FrameWorkOf("Idle step") > 0);
    }

    [Fact]
    public void Parameters_added_by_type_get_unique_names_and_drive_their_conditions()
    {
        GraphRig g = GraphRig.Build(g =>
        {
            g.State("Slow");
            // Three floats become "Float", "Float 0" and "Float 1": the number starts with the
            // second of a type. The Bool keeps its plain name, as nothing else has it.
            for (int i = 0; i < 3; i++) g.Controller.Parameters.Add(ParametrType.Float);
            g.Controller.Parameters.Add(ParametrType.Bool);
            BehaviourConnection c = g.Connect("Any", "Slow");
            Condition less = c.Add(g.Controller.Parameters["Float 0"]);
            less.ConditionEquals = ConditionEquals.Less;
            less.TargetFloat = 0.5f;
            // An unset float is 0, which is already less than 0.5 and would let the connection
            // fire at start-up. At 1 it waits until the test sets 0.25.
            g.Controller.Parameters["Float 0"].SetFloatValue(1f);
        });
        var names = new List<string>();
        foreach (KeyValyePair<string, BehaviourControllerParameter> entry in g.Controller.Parameters) names.Add(entry.Key);
        Assert.Equal(new[] { "Float", "Float 0", "Float 1", "Bool" }, names);

        g.Frames(2);
        Assert.False(g.IsActive("Slow"));
        g.InFrame(() => g.Controller.SetFloat("Float 0", 0.25f));
        Assert.True(g.IsActive("Slow"));
        Assert.Equal(0f, g.Controller.GetFloat("Float 1"));
    }
}
