namespace Troopway.Platform.Tween;

/// <summary>How a looping tween begins its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle plays from the start value to the end value.</summary>
    Restart,
    /// <summary>Cycles alternate forwards and backwards; each leg counts as one loop.</summary>
    Yoyo,
}
