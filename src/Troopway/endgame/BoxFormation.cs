using System.Numerics;

/// <summary>A rectangular grid of points, optionally only its border, every second row shifted sideways.</summary>
public sealed class BoxFormation : FormationBase
{
    /// <summary>Columns (x); the users set it before each enumeration.</summary>
    public int _unitWidth = 5;
    /// <summary>Rows (z); the users set it before each enumeration.</summary>
    public int _unitDepth = 5;
    public bool _hollow;
    /// <summary>Sideways shift of the odd rows, before centring.</summary>
    public float _nthOffset;

    /// <summary>Column by column: (0,0), (0,1) ... (0,d-1), (1,0) ...</summary>
    public override IEnumerable<Vector3> EvaluatePoints()
    {
        int w = _unitWidth, d = _unitDepth;
        var middle = new Vector3(w * 0.5f, 0f, d * 0.5f);
        for (int x = 0; x < w; x++)
        {
            for (int z = 0; z < d; z++)
            {
                if (_hollow && x != 0 && x != w - 1 && z != 0 && z != d - 1) continue;
                float shift = (z & 1) == 1 ? _nthOffset : 0f;
                var p = new Vector3(x + shift - middle.X, 0f, z - middle.Z);
                p += GetNoise(p);
                yield return p * Spread;
            }
        }
    }
}
