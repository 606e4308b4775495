/*
 * Holds one test of a transition as plain data: AnimatorController.Validate checks that Parameter
 * exists and Mode suits its type.
 */
namespace Ragblade.Engine.Animation;

public sealed class AnimatorCondition
{
    public string Parameter = "";
    public ConditionMode Mode;
    public float Threshold;

    public AnimatorCondition() { }

    public AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }
}
