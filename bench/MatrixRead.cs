using Troopway.Platform;

namespace Troopway.Bench;

/// <summary>Reads the world matrix of every part the renderer would draw, as the window does each frame before drawing.</summary>
internal static class MatrixRead
{
    public static float All(Engine engine)
    {
        var list = engine.Renderers.Meshes;
        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.GameObject == null || r.IsDestroyed) continue;
            sum += r.ModelMatrix.M41;
        }
        return sum;
    }
}
