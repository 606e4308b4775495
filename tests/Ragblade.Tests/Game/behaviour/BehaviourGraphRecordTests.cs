/*
 * Pins down the rules of the graph's data classes, mostly without running a graph. Conditions are
 * built directly around a parameter and checked, and the parameter collections are filled and
 * renamed by hand. Where a controller or real states are needed, GraphRig builds them and runs one
 * frame first. Exact exception and warning texts are part of what is checked, including their
 * spelling, so rewording a message in the game code breaks these tests.
 */
using BController;
using BController.BaseBehaviours;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Tests.Game.behaviour;

/// <summary>The graph's records on their own: comparisons, the parameter map and its messages, connection identity.</summary>
public class BehaviourGraphRecordTests
{
    /// <summary>
    /// Numbers are tried on both sides of the limit: 4 is greater than 3, but 3 is not greater than
    /// 3. Strings differ by case, so "door" is not equal to "Door". Strings and bools have no order
    /// here: Greater on "b" and "a" and Less on false and true both give false.
    /// </summary>
    [Theory]
    [InlineData(ParametrType.Int, ConditionEquals.Greater, "4", "3", true)]
    [InlineData(ParametrType.Int, ConditionEquals.Greater, "3", "3", false)]
    [InlineData(ParametrType.Int, ConditionEquals.Less, "2", "3", true)]
    [InlineData(ParametrType.Int, ConditionEquals.NotEquals, "3", "3", false)]
    [InlineData(ParametrType.Float, ConditionEquals.Less, "0.25", "0.5", true)]
    [InlineData(ParametrType.Float, ConditionEquals.Equals, "0.1", "0.1", true)]
    [InlineData(ParametrType.Float, ConditionEquals.Greater, "0.5", "0.5", false)]
    [InlineData(ParametrType.String, ConditionEquals.Equals, "door", "door", true)]
    [InlineData(ParametrType.String, ConditionEquals.NotEquals, "door", "Door", true)]
    [InlineData(ParametrType.String, ConditionEquals.Greater, "b", "a", false)]
    [InlineData(ParametrType.Bool, ConditionEquals.NotEquals, "true", "false", true)]
    [InlineData(ParametrType.Bool, ConditionEquals.Less, "false", "true", false)]
    public void A_condition_compares_its_parameter_by_type(ParametrType type, ConditionEquals comparison, string value, string target, bool holds)
    {
        var parameter = new BehaviourControllerParameter("P", type);
        var condition = new Condition(parameter) { ConditionEquals = comparison };
        // The value and target arrive as text so that one theory can serve the four types; each
        // case fills only the value and target fields of its own type.
        switch (type)
        {
            case ParametrType.Int: parameter.SetIntValue(int.Parse(value)); condition.TargetInt = int.Parse(target); break;
            case ParametrType.Float: parameter.SetFloatValue(float.Parse(value)); condition.TargetFloat = float.Parse(target); break;
            case ParametrType.String: parameter.SetStringValue(value); condition.TargetString = target; break;
            case ParametrType.Bool: parameter.SetBoolValue(bool.Parse(value)); condition.TargetBool = bool.Parse(target); break;
        }
        Assert.Equal(holds, condition.Check());
    }

    [Fact]
    public void A_new_condition_on_a_string_parameter_targets_the_word_String()
    {
        // The default target of a string condition is the literal word "String", not an empty
        // text, and the default comparison is Equals. Code that adds a condition without setting
        // these relies on both.
        Assert.Equal("String", new Condition(new BehaviourControllerParameter("S", ParametrType.String)).TargetString);
        Assert.Equal(ConditionEquals.Equals, new Condition(new BehaviourControllerParameter("I", ParametrType.Int)).ConditionEquals);
    }

    /// <summary>
    /// The name is looked up before the type is compared: "Missing" gives "not found", while
    /// "Open", which is a Bool, gives "is not string" when asked for as a String.
    /// </summary>
    [Theory]
    [InlineData("Missing", "String", "Parameter Missing not found.")]
    [InlineData("Open", "String", "Parameter Open is not string.")]
    [InlineData("Count", "Bool", "Parameter Count is not bool.")]
    [InlineData("Open", "Float", "Parameter Open is not float.")]
    [InlineData("Open", "Int", "Parameter Open is not int.")]
    public void Setters_and_getters_refuse_an_absent_name_or_another_type(string name, string kind, string message)
    {
        GraphRig g = GraphRig.Build(g =>
        {
            g.Parameter(ParametrType.Bool, "Open");
            g.Parameter(ParametrType.Int, "Count");
        });
        g.Frames(1);
        BehaviourController c = g.Controller;
        (Action set, Action get) = kind switch
        {
            "String" => ((Action)(() => c.SetString(name, "x")), (Action)(() => c.GetString(name))),
            "Bool" => (() => c.SetBool(name, true), () => c.GetBool(name)),
            "Float" => (() => c.SetFloat(name, 1f), () => c.GetFloat(name)),
            _ => (() => c.SetInt(name, 1), () => c.GetInt(name)),
        };
        Assert.Equal(message, Assert.ThrowsAny<Exception>(set).Message);
        Assert.Equal(message, Assert.ThrowsAny<Exception>(get).Message);
    }

    [Fact]
    public void The_parameter_map_refuses_a_second_entry_of_a_name_and_a_rename_to_a_taken_name()
    {
        // Adding by type names the parameter after the type, and a name already in use gets a
        // number: the first Bool is "Bool", the second "Bool 0".
        var parameters = new BehaviourControllerParameters();
        BehaviourControllerParameter first = parameters.Add(ParametrType.Bool);
        BehaviourControllerParameter second = parameters.Add(ParametrType.Bool);
        Assert.Equal("Bool 0", second.Name);

        var map = new SerializableParameters();
        // The raw map does not make names unique as Add by type does. A second "Jump" throws even
        // though its type differs, and reading an absent key throws instead of giving null.
        map.Add("Jump", new BehaviourControllerParameter("Jump", ParametrType.Bool));
        Assert.Equal("Parameters alredy contains value with keyJump",
            Assert.Throws<ArgumentException>(() => map.Add("Jump", new BehaviourControllerParameter("Jump", ParametrType.Int))).Message);
        Assert.Throws<IndexOutOfRangeException>(() => map["Fall"]);

        var warnings = new List<string>();
        void OnLog(string message, string stack, LogKind kind) { if (kind == LogKind.Warning) warnings.Add(message); }
        Log.MessageLogged += OnLog;
        // Renaming to a taken name does not throw: it logs one warning and the parameter keeps
        // "Bool 0".
        try { second.SetName("Bool", parameters); }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Equal(new[] { "BController.BaseBehaviours.BehaviourControllerParameters alredy contains parameter with name Bool" }, warnings);
        Assert.Equal("Bool 0", second.Name);

        // A rename that succeeds moves the entry: the same object is found under "Crouch", and the
        // old name gives null from GetParametr, where the map's indexer would throw.
        second.SetName("Crouch", parameters);
        Assert.Same(second, parameters["Crouch"]);
        Assert.Null(parameters.GetParametr("Bool 0"));
        // With the first parameter gone, "Crouch" is the one left for GetParameter to return.
        // Removal expects the parameter object, and passing its name throws.
        parameters.RemoveParameter(first);
        Assert.Same(second, parameters.GetParameter());
        Assert.Throws<InvalidCastException>(() => parameters.RemoveParameter("Crouch"));
    }

    [Fact]
    public void Connections_are_equal_by_their_id_or_else_by_their_ends_settings_and_condition_names()
    {
        GraphRig g = GraphRig.Build(g =>
        {
            g.State("A");
            g.State("B");
        });
        g.Frames(1);
        BaseBehaviour a = g["A"], b = g["B"];
        var open = new BehaviourControllerParameter("Open", ParametrType.Bool);
        // Makes a fresh connection from a to b with one condition on "Open", so two calls with
        // equal arguments give separate objects and their equality cannot come from being the same
        // reference.
        BehaviourConnection Make(int num, string id = "", bool stop = true)
        {
            var c = new BehaviourConnection(b, a, num, null) { InstanceID = id, StopCheck = stop };
            c.Add(open);
            return c;
        }

        // Without an id, the number and StopCheck count, so a change in either makes the
        // connections unequal. With an id, the id decides: two "x" connections are equal though
        // their numbers are 1 and 7 and their StopCheck differs. Comparing with another type
        // throws instead of giving false.
        Assert.Equal(Make(1), Make(1));
        Assert.NotEqual(Make(1), Make(2));
        Assert.NotEqual(Make(1), Make(1, stop: false));
        Assert.Equal(Make(1, "x"), Make(7, "x", stop: false));
        Assert.NotEqual(Make(1, "x"), Make(1, "y"));
        Assert.Throws<InvalidCastException>(() => Make(1).Equals("a connection"));

        // The list holds 1, 2, 1, as adding does not drop equal entries. Remove is called on a
        // fresh connection that was not added itself, and takes out the first equal one, which
        // leaves 2, 1 with kept in front.
        BehaviourConnection kept = Make(2);
        a.AddConnection(Make(1));
        a.AddConnection(kept);
        a.AddConnection(Make(1));
        Make(1).Remove();
        Assert.Equal(2, a.Connections!.Count);
        Assert.Same(kept, a.Connections[0]);
    }
}
