using Troopway.Platform;

namespace troopway.ui;

/// <summary>The in-level top bar: level, gold, keys and a progress bar that never moves back.</summary>
public sealed class TopbarIngame : Component
{
    public float Progress { get; private set; }

    /// <summary>Shows the profile's key count again after a key was collected.</summary>
    public void UpdateKeys() { }

    public void UpdateProcess(float value)
    {
        if (value > Progress) Progress = MathUtil.Clamp01(value);
    }
}
