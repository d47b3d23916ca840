using System.Numerics;
using Troopway.Platform;

namespace Troopway.Content;

/// <summary>Turns and bobs the key's model so a key on the track catches the eye; the collider stays put.</summary>
public sealed class KeySpin : Component
{
    public Transform? model;
    /// <summary>Degrees per second about the vertical axis.</summary>
    public float spinSpeed = 120f;
    public float bobHeight = 0.15f;
    /// <summary>Bobs per second.</summary>
    public float bobRate = 0.8f;

    Vector3 rest;
    float phase;

    protected internal override void Awake()
    {
        if (model != null) rest = model.LocalPosition;
        // Keys placed side by side do not bob in step.
        phase = Engine.Random.Range(0f, 1f);
    }

    protected internal override void Update()
    {
        if (model == null) return;
        float t = Time.Time;
        model.LocalRotation = MathUtil.Euler(0f, t * spinSpeed + phase * 360f, 0f);
        model.LocalPosition = rest + new Vector3(0f, bobHeight * MathF.Sin((t * bobRate + phase) * MathF.Tau), 0f);
    }
}
