using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Animation;

namespace troopway.controller;

/// <summary>
/// A trap a pressure plate starts: while its animator runs, the animator's normalised time drives the trap's part from
/// rest to strike and back, once per cycle. With the animator switched off the part stays at rest and harmless.
/// </summary>
public sealed class PlateTrap : Component
{
    public const string StrikeState = "Strike";

    public Animator? animator;
    public Transform? part;
    public Vector3 restPosition;
    public Vector3 strikePosition;
    /// <summary>Fractions of the cycle: the strike starts, arrives, starts going back, and is back at rest.</summary>
    public float strikeAt = 0.3f;
    public float strikeEnd = 0.38f;
    public float holdUntil = 0.75f;
    public float returnUntil = 0.95f;

    /// <summary>One looping state of <paramref name="period"/> seconds: the trap's whole cycle.</summary>
    public static AnimatorController CreateController(float period)
    {
        var controller = new AnimatorController("Trap");
        controller.AddState(StrikeState, period, loop: true, tag: "Trap");
        return controller;
    }

    protected internal override void Start() => Apply();

    protected internal override void FixedUpdate() => Apply();

    /// <summary>How far from rest (0) to strike (1) the part is at a fraction of the cycle.</summary>
    public float PoseAt(float cycle)
    {
        if (cycle < strikeAt) return 0f;
        if (cycle < strikeEnd)
        {
            float t = (cycle - strikeAt) / MathF.Max(strikeEnd - strikeAt, 1e-4f);
            return t * t;
        }
        if (cycle < holdUntil) return 1f;
        if (cycle < returnUntil) return 1f - (cycle - holdUntil) / MathF.Max(returnUntil - holdUntil, 1e-4f);
        return 0f;
    }

    /// <summary>The trap's pose now: at rest until its animator has been started.</summary>
    public float CurrentPose()
    {
        if (animator == null || !animator.IsActiveAndEnabled) return 0f;
        var info = animator.GetCurrentStateInfo();
        if (!info.IsValid || !info.IsName(StrikeState)) return 0f;
        float n = info.NormalizedTime;
        return PoseAt(n - MathF.Floor(n));
    }

    void Apply()
    {
        if (part == null) return;
        part.LocalPosition = Vector3.Lerp(restPosition, strikePosition, CurrentPose());
    }
}
