using Troopway.Platform;

namespace troopway.controller;

/// <summary>A pendulum hung from its object's origin, swinging sideways across the track in the physics step.</summary>
public sealed class SwingingHammer : Component
{
    /// <summary>Largest angle from straight down, in degrees.</summary>
    public float amplitude = 60f;
    /// <summary>Full swings (there and back) per second.</summary>
    public float speed = 0.35f;
    /// <summary>Fraction of a swing already made when the level starts.</summary>
    public float phase;
    public float elapsed;

    protected internal override void Start() => Apply();

    protected internal override void FixedUpdate()
    {
        elapsed += Time.FixedDeltaTime;
        Apply();
    }

    public float AngleAt(float seconds) => amplitude * MathF.Sin(2f * MathF.PI * (phase + speed * seconds));

    void Apply() => Transform.LocalRotation = MathUtil.Euler(0f, 0f, AngleAt(elapsed));
}
