/*
 * Tests one parameter value against a mode and threshold, reading the animator's arrays through
 * the parameter's index. AnimatorTransition.When calls Allowed before building a condition, and
 * Holds relies on that check when it treats leftover modes as a default.
 */
namespace Troopway.Platform.Animation;

/// <summary>One test of a transition, bound to its parameter's slot.</summary>
public readonly record struct AnimatorCondition(AnimatorParameter Parameter, AnimatorConditionMode Mode, float Threshold)
{
    internal bool Holds(float[] floats, int[] ints)
    {
        int i = Parameter.Index;
        switch (Parameter.Type)
        {
            case AnimatorParameterType.Float:
                // Equality satisfies neither mode: a value of 1 against threshold 1 fails both
                // Greater and Less.
                return Mode == AnimatorConditionMode.Greater ? floats[i] > Threshold : floats[i] < Threshold;
            case AnimatorParameterType.Int:
                // Midpoints round to the even integer, so 2.5 compares as 2 and 3.5 as 4.
                int v = ints[i], t = (int)MathF.Round(Threshold);
                return Mode switch
                {
                    AnimatorConditionMode.Equals => v == t,
                    AnimatorConditionMode.NotEqual => v != t,
                    AnimatorConditionMode.Greater => v > t,
                    _ => v < t,
                };
            default:
                return Mode == AnimatorConditionMode.If ? ints[i] != 0 : ints[i] == 0;
        }
    }

    internal static bool Allowed(AnimatorParameterType type, AnimatorConditionMode mode) => type switch
    {
        AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        AnimatorParameterType.Int => mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot),
        AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        _ => mode == AnimatorConditionMode.If,
    };
}
