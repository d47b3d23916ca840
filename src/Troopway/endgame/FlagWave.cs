using System.Numerics;
using Troopway.Platform;

namespace troopway.controller;

/// <summary>Waves a chain of cloth segments: each bends a little more than the last, a travelling sine.</summary>
public sealed class FlagWave : Component
{
    float clock;

    public Transform[] Segments { get; set; } = Array.Empty<Transform>();
    /// <summary>Degrees each joint bends at most.</summary>
    public float Amplitude { get; set; } = 14f;
    /// <summary>Waves per second.</summary>
    public float Frequency { get; set; } = 1.4f;
    /// <summary>Phase lag between neighbouring segments, in turns.</summary>
    public float Lag { get; set; } = 0.18f;

    protected internal override void LateUpdate()
    {
        clock += Time.DeltaTime;
        for (int i = 0; i < Segments.Length; i++)
        {
            float a = MathF.Sin((clock * Frequency - i * Lag) * MathF.Tau) * Amplitude * (0.5f + 0.5f * i / MathF.Max(1, Segments.Length - 1));
            Segments[i].LocalRotation = MathUtil.Euler(new Vector3(0f, a, a * 0.15f));
        }
    }
}
