using System.Numerics;
using Troopway.Platform;
using troopway.managers;

/// <summary>
/// The shield floating over a won island shrinks away while the army stands near it, so it never hides the crowd
/// from the camera above, and grows back once the army has moved on.
/// </summary>
public sealed class ClearedBadge : Component
{
    /// <summary>Flat distance from the spot under the shield within which a unit of the army makes it give way.</summary>
    public const float Clearance = 7f;
    public const float FadeSeconds = 0.25f;

    float shown = 1f;

    /// <summary>How much of the shield shows, 0 to 1.</summary>
    public float Shown => shown;

    protected internal override void OnEnable()
    {
        shown = ArmyNear() ? 0f : 1f;
        Transform.LocalScale = new Vector3(shown);
    }

    protected internal override void LateUpdate()
    {
        float target = ArmyNear() ? 0f : 1f;
        if (shown == target) return;
        float step = Time.DeltaTime / FadeSeconds;
        shown = shown < target ? MathF.Min(target, shown + step) : MathF.Max(target, shown - step);
        Transform.LocalScale = new Vector3(shown);
    }

    bool ArmyNear()
    {
        var manager = GameplayManager.Instance;
        if (manager == null || manager.playersList.Count == 0) return false;
        var at = Transform.Position;
        var unit = manager.GetClosestPlayer(at with { Y = 0f });
        if (unit == null) return false;
        var d = unit.Transform.Position - at;
        return d.X * d.X + d.Z * d.Z < Clearance * Clearance;
    }
}
