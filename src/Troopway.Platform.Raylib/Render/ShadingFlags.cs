namespace Troopway.Platform.Render;

/// <summary>How a batch is shaded; batches differ by mesh and by these.</summary>
[Flags]
internal enum ShadingFlags
{
    None = 0,
    Unlit = 1,
    Rim = 2,
    Transparent = 4,
    /// <summary>Lit once per vertex, fogged per pixel: the same picture on flat faces, at a fraction of the cost.</summary>
    VertexLit = 8,
    /// <summary>Every combination, for sizing lookup tables.</summary>
    Count = 16,
}
