using System.Numerics;

namespace Troopway.Platform.Animation;

/// <summary>One key of a transform channel: seconds into the clip and the value there.</summary>
public readonly record struct CurveKey(float Time, Vector3 Value);
