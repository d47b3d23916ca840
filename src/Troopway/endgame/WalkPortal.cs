using System.Numerics;

/// <summary>The opening between two neighbouring walk areas: its middle, the way across it (from the earlier area to the later) and half its width.</summary>
public readonly record struct WalkPortal(Vector3 Centre, Vector3 Normal, float HalfWidth)
{
    public WalkPortal Offset(Vector3 by) => this with { Centre = Centre + by };
}
