using Troopway.Platform.Animation;

namespace Strider;

/// <summary>Ids of the animation parameters the motor sets every physics step, computed once from their names.</summary>
public static class CharacterAnimatorParamId
{
    public static readonly int HorizontalSpeed = Animator.StringToHash("HorizontalSpeed");
    public static readonly int VerticalSpeed = Animator.StringToHash("VerticalSpeed");
    public static readonly int IsGrounded = Animator.StringToHash("IsGrounded");
}
