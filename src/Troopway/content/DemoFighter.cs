using Strider;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Render;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>
/// Keeps a figure swinging at its opponent, switching between the two attack variants on every blow; each blow
/// bursts sparks on the opponent and takes a bite out of its health bar, which refills once it runs out.
/// </summary>
public sealed class DemoFighter : Component
{
    static readonly int AttackId = Animator.StringToHash(HumanoidAnimator.Attack);
    static readonly int VariantId = Animator.StringToHash(HumanoidAnimator.AttackId);

    Animator? animator;
    bool attacking;
    int variant;
    float health = 1f;

    public DemoFighter? Opponent { get; set; }
    public UiProgressBar? HealthBar { get; set; }
    /// <summary>Sparks shown on this figure when it is hit.</summary>
    public ParticleSystem? HitBurst { get; set; }
    /// <summary>"AttackID" of the first swing: 0 or 1.</summary>
    public int FirstVariant { get; set; }
    /// <summary>Game time of the first swing, so the two of a pair do not strike in step.</summary>
    public float StartAt { get; set; }
    public float Damage { get; set; } = 0.16f;
    public int Blows { get; private set; }
    public float Health => health;

    protected internal override void Start()
    {
        animator = GetComponent<Animator>();
        variant = FirstVariant;
        animator?.SetInteger(VariantId, variant);
    }

    protected internal override void Update()
    {
        if (attacking || animator == null || Time.Time < StartAt) return;
        animator.SetBool(AttackId, true);
        attacking = true;
    }

    protected internal override void OnAnimationEvent(string eventName)
    {
        if (eventName != HumanoidAnimator.HitEvent && eventName != HumanoidAnimator.ProjectileEvent) return;
        Blows++;
        // The next swing picks the other variant when this one ends.
        variant ^= 1;
        animator?.SetInteger(VariantId, variant);
        Opponent?.TakeHit(Damage);
    }

    public void TakeHit(float damage)
    {
        health -= damage;
        // A demo fight never ends: an emptied bar fills again.
        if (health <= 0.01f) health = 1f;
        HealthBar?.SetValue(health);
        HitBurst?.Emit(18);
    }
}
