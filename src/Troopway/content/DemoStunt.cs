using System.Numerics;
using Strider;
using Troopway.Platform;
using Troopway.Platform.Animation;

namespace Troopway.Content;

/// <summary>Repeats one move on a figure every period: an upgrade flourish, a jump off the ground, or a fall from the sky.</summary>
public sealed class DemoStunt : Component
{
    public enum Move { Upgrade, Jump, Fall }

    static readonly int UpgradeTrigger = Animator.StringToHash(HumanoidAnimator.Upgrade);
    static readonly int UpgradeIdId = Animator.StringToHash(HumanoidAnimator.UpgradeId);
    static readonly int JumpTrigger = Animator.StringToHash(HumanoidAnimator.Jump);
    static readonly int GroundedId = Animator.StringToHash(HumanoidAnimator.IsGrounded);
    static readonly int VerticalSpeedId = Animator.StringToHash(HumanoidAnimator.VerticalSpeed);
    static readonly int FallingId = Animator.StringToHash(HumanoidAnimator.Falling);

    Animator? animator;
    Vector3 home;
    float clock;
    int count;
    bool begun;

    public Move Kind { get; set; }
    /// <summary>Seconds from one move to the next.</summary>
    public float Period { get; set; } = 1.3f;
    /// <summary>Seconds in the air of a jump or a fall.</summary>
    public float AirTime { get; set; } = 0.9f;
    /// <summary>Peak of a jump, or the height a fall starts from.</summary>
    public float Height { get; set; } = 1.2f;
    /// <summary>Seconds into the first period at the first frame.</summary>
    public float Offset { get; set; }

    protected internal override void Start()
    {
        animator = GetComponent<Animator>();
        home = Transform.Position;
        clock = Offset;
    }

    protected internal override void Update()
    {
        if (animator == null) return;
        if (!begun) { begun = true; Begin(); }
        clock += Time.DeltaTime;
        if (clock >= Period) { clock -= Period; Begin(); }
        float t = AirTime <= 0f ? 1f : MathUtil.Clamp01(clock / AirTime);
        bool airborne = clock < AirTime;
        switch (Kind)
        {
            case Move.Jump:
                Transform.Position = home + new Vector3(0f, airborne ? Height * 4f * t * (1f - t) : 0f, 0f);
                animator.SetBool(GroundedId, !airborne);
                animator.SetFloat(VerticalSpeedId, airborne ? Height * 4f * (1f - 2f * t) / AirTime : 0f);
                break;
            case Move.Fall:
                // Drops with gravity's ease-in from the top, then stands where it landed until the next drop.
                Transform.Position = home + new Vector3(0f, airborne ? Height * (1f - t * t) : 0f, 0f);
                animator.SetBool(FallingId, airborne);
                break;
        }
    }

    void Begin()
    {
        switch (Kind)
        {
            case Move.Upgrade:
                // The two flourishes take turns: attack (0) and defence (1).
                animator!.SetInteger(UpgradeIdId, count & 1);
                animator.SetTrigger(UpgradeTrigger);
                break;
            case Move.Jump:
                animator!.SetTrigger(JumpTrigger);
                break;
        }
        count++;
    }
}
