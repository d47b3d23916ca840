namespace Troopway.Platform.Audio;

/// <summary>How a 3D sound fades between its minimum and maximum distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Gain MinDistance / distance, like real sound; it stops falling past MaxDistance.</summary>
    Logarithmic,
    /// <summary>Gain falls in a straight line from 1 at MinDistance to 0 at MaxDistance.</summary>
    Linear,
}
