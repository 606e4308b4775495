/*
 * Tests one graph parameter: Check uses the parameter's ParametrType to pick the value field and
 * the target field to compare. SetController first replaces the stored parameter with the
 * controller's live one of the same name, so that Check reads the values the controller holds now.
 * If that lookup fails, the condition is marked unbound and Check returns false until a later
 * SetController succeeds.
 */
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Serialization;

namespace BController.BaseBehaviours;

/// <summary>One test of a connection: a parameter of the graph compared with a target value of its type.</summary>
[Serializable]
public class Condition
{
    public BehaviourControllerParameter? Parameter;
    public string TargetString = "";
    public int TargetInt;
    public float TargetFloat;
    public bool TargetBool;
    public ConditionEquals ConditionEquals = ConditionEquals.Equals;
    [Serialized] private BehaviourController? _behaviourController;

    // False when start-up found no live parameter for this condition; such a condition never holds.
    private bool _bound = true;

    /// <summary>For content, which sets the fields itself.</summary>
    public Condition() { }

    public Condition(BehaviourControllerParameter parameter)
    {
        Parameter = parameter;
        // A String condition starts with the literal target "String"; the other types keep their
        // field defaults, 0 or false.
        if (parameter.ParametrType == ParametrType.String) TargetString = "String";
    }

    /// <summary>
    /// _bound starts true, so before SetController runs, a condition with a parameter counts as
    /// bound and Check reads that parameter object.
    /// </summary>
    public bool IsBound => _bound && Parameter != null;

    /// <summary>Binds the condition to the controller's live parameter of the same name.</summary>
    public void SetController(BehaviourController controller, string owner)
    {
        _behaviourController = controller;
        string? name = Parameter?.Name;
        // GetParametr gives null for an absent name, so a condition without a parameter and one
        // with an unknown name both take the unbound branch.
        BehaviourControllerParameter? live = name == null ? null : controller.Parameters.GetParametr(name);
        if (live == null)
        {
            _bound = false;
            Log.Warning($"{owner} tests the parameter '{name ?? ""}', which {controller.Name} does not have: the condition never holds.");
            return;
        }
        _bound = true;
        Parameter = live;
    }

    public bool Check()
    {
        // Tested before any operator, so an unbound condition fails for NotEquals too instead of
        // passing because nothing matched.
        if (!IsBound) return false;
        BehaviourControllerParameter p = Parameter!;
        // A type and operator without an arm give false, so Greater on a Bool or String never
        // holds. Greater and Less are strict: an Int of 5 against a target of 5 passes Equals
        // only.
        return p.ParametrType switch
        {
            ParametrType.String => ConditionEquals switch
            {
                ConditionEquals.Equals => string.Equals(p.StringValue, TargetString, StringComparison.Ordinal),
                ConditionEquals.NotEquals => !string.Equals(p.StringValue, TargetString, StringComparison.Ordinal),
                _ => false,
            },
            ParametrType.Int => ConditionEquals switch
            {
                ConditionEquals.Equals => p.IntValue == TargetInt,
                ConditionEquals.NotEquals => p.IntValue != TargetInt,
                ConditionEquals.Greater => p.IntValue > TargetInt,
                ConditionEquals.Less => p.IntValue < TargetInt,
                _ => false,
            },
            ParametrType.Float => ConditionEquals switch
            {
                ConditionEquals.Equals => p.FloatValue == TargetFloat,
                ConditionEquals.NotEquals => p.FloatValue != TargetFloat,
                ConditionEquals.Greater => p.FloatValue > TargetFloat,
                ConditionEquals.Less => p.FloatValue < TargetFloat,
                _ => false,
            },
            ParametrType.Bool => ConditionEquals switch
            {
                ConditionEquals.Equals => p.BoolValue == TargetBool,
                ConditionEquals.NotEquals => p.BoolValue != TargetBool,
                _ => false,
            },
            _ => false,
        };
    }
}
