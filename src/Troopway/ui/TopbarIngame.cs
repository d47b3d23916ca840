using Troopway.Platform;

namespace troopway.ui;

/// <summary>The in-level top bar: level, gold, keys and a progress bar that never moves back.</summary>
public sealed class TopbarIngame : Component
{
    public float Progress { get; private set; }

    public void UpdateProcess(float value)
    {
        if (value > Progress) Progress = MathUtil.Clamp01(value);
    }
}
