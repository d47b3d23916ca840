using System.Numerics;
using Troopway.Platform;

/// <summary>Turns a count of units into a block of offsets around this object's position.</summary>
public abstract class FormationBase : Component
{
    /// <summary>Frequency of the jitter: the noise is sampled at a point's coordinates times this.</summary>
    public float _noise;
    /// <summary>Factor applied to every finished point: the distance between neighbouring units.</summary>
    public float Spread = 1f;

    /// <summary>The offsets (y always 0), produced one at a time as the caller advances; set the size first.</summary>
    public abstract IEnumerable<Vector3> EvaluatePoints();

    /// <summary>The same jitter on both axes, so neighbours keep their order.</summary>
    public Vector3 GetNoise(Vector3 pos)
    {
        float n = PerlinNoise.Sample(pos.X * _noise, pos.Z * _noise);
        return new Vector3(n, 0f, n);
    }
}
