using Strider;
using Troopway.Platform;
using Troopway.Platform.Animation;

namespace Troopway.Content;

/// <summary>Starts a figure's victory loop ("Win" with its "WinID") a moment into the scene.</summary>
public sealed class DemoCheer : Component
{
    static readonly int WinTrigger = Animator.StringToHash(HumanoidAnimator.Win);
    static readonly int WinIdId = Animator.StringToHash(HumanoidAnimator.WinId);

    bool started;

    /// <summary>1 waves the arms, 2 hops.</summary>
    public int WinId { get; set; } = 1;
    public float StartAt { get; set; }

    protected internal override void Update()
    {
        if (started || Time.Time < StartAt) return;
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        animator.SetInteger(WinIdId, WinId);
        animator.SetTrigger(WinTrigger);
        started = true;
    }
}
