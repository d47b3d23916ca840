using System.Numerics;
using Troopway.Platform;

/// <summary>The merge hint of the first level: a finger that keeps dragging one unit onto its neighbour.</summary>
public sealed class MergeHint : Component
{
    public const float Period = 1.6f;

    /// <summary>The finger model; moved in its parent's space.</summary>
    public Transform? finger;
    public Vector3 from;
    public Vector3 to;
    /// <summary>Height of the finger above the cells while it carries.</summary>
    public float lift = 1.4f;

    float clock;

    protected internal override void OnEnable() => clock = 0f;

    protected internal override void Update()
    {
        if (finger == null) return;
        clock = (clock + Time.DeltaTime) % Period;
        float t = clock / Period;
        // Press over the first unit, carry it across, let go, and start again.
        float move = MathUtil.Clamp01((t - 0.15f) / 0.55f);
        move = move * move * (3f - 2f * move);
        float press = t < 0.15f ? t / 0.15f : t > 0.8f ? 1f - (t - 0.8f) / 0.2f : 1f;
        var p = Vector3.Lerp(from, to, move);
        p.Y += lift * (1f - 0.35f * press) + 0.6f * MathF.Sin(move * MathF.PI);
        finger.LocalPosition = p;
        float s = 1f - 0.12f * press;
        finger.LocalScale = new Vector3(s, s, s);
    }
}
