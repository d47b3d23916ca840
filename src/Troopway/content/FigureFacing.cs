using System.Numerics;
using Strider;
using Troopway.Platform;

namespace Troopway.Content;

/// <summary>
/// Keeps a unit model's figure facing where its unit faces. The model itself is turned to the unit's back while
/// running and to its front while fighting, so a figure fixed inside it would show its back to the opponent.
/// </summary>
public sealed class FigureFacing : Component
{
    /// <summary>Turning rate: the fraction of the remaining turn made per second.</summary>
    public const float TurnRate = 14f;

    public Transform? figure;

    Transform? unit;
    bool placed;

    protected internal override void Awake() => unit = GameObject.GetComponentInParent<Character>()?.Transform;

    protected internal override void OnEnable() => placed = false;

    protected internal override void LateUpdate()
    {
        unit ??= GameObject.GetComponentInParent<Character>()?.Transform;
        if (figure == null || unit == null) return;
        var forward = unit.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return;
        var target = MathUtil.LookRotation(forward, Vector3.UnitY);
        // A fresh or re-shown figure takes its facing at once instead of spinning into it.
        figure.Rotation = placed ? Quaternion.Slerp(figure.Rotation, target, MathUtil.Clamp01(TurnRate * Time.DeltaTime)) : target;
        placed = true;
    }
}
