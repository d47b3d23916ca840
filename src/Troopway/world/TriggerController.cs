using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Physics;
using Troopway.Platform.Tween;

namespace troopway.controller;

/// <summary>A pressure plate: the first unit to step on it sinks the plate and starts the traps it is wired to.</summary>
public sealed class TriggerController : Component
{
    public const float SunkLocalZ = -0.26f;
    public const float SinkSeconds = 0.25f;

    public List<Animator> animators = new();
    public Transform? trigger;
    public bool isTrigger;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (isTrigger || !other.GameObject.CompareTag("Player")) return;
        isTrigger = true;
        trigger?.TweenLocalMoveZ(SunkLocalZ, SinkSeconds);
        for (int i = 0; i < animators.Count; i++)
        {
            var animator = animators[i];
            if (animator == null || animator.IsDestroyed) continue;
            animator.Enabled = true;
            // Back to the first frame so every trap plays its whole cycle from the moment the plate sinks.
            animator.Rebind();
        }
    }
}
