using System.Numerics;

namespace troopway.controller;

/// <summary>Where the members of a group of units stand, around the group's centre on the floor (x sideways, z along).</summary>
public static class GroupLayout
{
    public const float DefaultSpacing = 1.2f;
    public static readonly string[] Patterns = { "row", "column", "grid", "wedge", "ring" };

    public static bool IsPattern(string pattern) => Array.IndexOf(Patterns, pattern) >= 0;

    /// <summary>Offsets of <paramref name="count"/> members; an unknown pattern lays them out as a row.</summary>
    public static List<Vector2> Offsets(string pattern, int count, float spacing)
    {
        var result = new List<Vector2>(Math.Max(count, 0));
        if (count <= 0) return result;
        switch (pattern)
        {
            case "column":
                for (int i = 0; i < count; i++) result.Add(new Vector2(0f, (i - (count - 1) * 0.5f) * spacing));
                break;
            case "grid":
            {
                int cols = (int)MathF.Ceiling(MathF.Sqrt(count));
                int rows = (count + cols - 1) / cols;
                for (int i = 0; i < count; i++)
                {
                    int r = i / cols, c = i % cols;
                    int inRow = r == rows - 1 ? count - r * cols : cols;
                    result.Add(new Vector2((c - (inRow - 1) * 0.5f) * spacing, (r - (rows - 1) * 0.5f) * spacing));
                }
                break;
            }
            case "wedge":
            {
                // The point faces the oncoming crowd, so the first runner to touch it collects the rest in a sweep.
                int placed = 0, rows = 0;
                while (placed < count) { placed += rows + 1; rows++; }
                placed = 0;
                for (int r = 0; r < rows && placed < count; r++)
                {
                    int inRow = Math.Min(r + 1, count - placed);
                    for (int c = 0; c < inRow; c++, placed++)
                        result.Add(new Vector2((c - (inRow - 1) * 0.5f) * spacing, (r - (rows - 1) * 0.5f) * spacing));
                }
                break;
            }
            case "ring":
            {
                float radius = count == 1 ? 0f : MathF.Max(spacing, spacing * count / (2f * MathF.PI));
                for (int i = 0; i < count; i++)
                {
                    float a = 2f * MathF.PI * i / count;
                    result.Add(new Vector2(radius * MathF.Sin(a), radius * MathF.Cos(a)));
                }
                break;
            }
            default:
                for (int i = 0; i < count; i++) result.Add(new Vector2((i - (count - 1) * 0.5f) * spacing, 0f));
                break;
        }
        return result;
    }
}
