using System.Numerics;
using Strider;
using Troopway.Platform;
using Troopway.Platform.Animation;

namespace Troopway.Content;

/// <summary>Runs a figure along its facing over a stretch of track and starts again at the near end, the run cycle matching its pace.</summary>
public sealed class DemoRunner : Component
{
    static readonly int SpeedId = Animator.StringToHash(HumanoidAnimator.HorizontalSpeed);

    Animator? animator;
    Vector3 start;

    /// <summary>World units a second.</summary>
    public float Speed { get; set; } = 4f;
    /// <summary>Length of the stretch before the runner starts over.</summary>
    public float Distance { get; set; } = 24f;
    /// <summary>How far along the stretch it is at the first frame.</summary>
    public float Offset { get; set; }
    /// <summary>Value of "HorizontalSpeed" while running (1 is a full sprint).</summary>
    public float Pace { get; set; } = 1f;

    protected internal override void Start()
    {
        start = Transform.Position;
        animator = GetComponent<Animator>();
    }

    protected internal override void Update()
    {
        float d = (Offset + Time.Time * Speed) % MathF.Max(Distance, 0.01f);
        Transform.Position = start + Transform.Forward * d;
        animator?.SetFloat(SpeedId, Pace);
    }
}
