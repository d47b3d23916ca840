using Troopway.Platform;
using Troopway.Platform.Render;

namespace Strider;

/// <summary>
/// Every part of a figure with its team colour and its waiting grey, recorded when the model is built: a recruit
/// waits on the track in grey and takes its colours back the moment it joins the crowd.
/// </summary>
public sealed class FigureColours : Component
{
    public List<MeshRenderer> parts = new();
    public List<Color> team = new();
    public List<Color> waiting = new();

    /// <summary>Whether the figure shows its waiting grey.</summary>
    public bool IsGrey { get; private set; }

    /// <summary>Notes every part under the figure as it stands now, with the grey <paramref name="grey"/> makes of its colour.</summary>
    public void Record(Func<Color, Color> grey)
    {
        parts.Clear();
        team.Clear();
        waiting.Clear();
        GameObject.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in parts)
        {
            team.Add(part.Color);
            waiting.Add(grey(part.Color));
        }
    }

    public void Grey() => Paint(waiting, grey: true);

    public void Restore() => Paint(team, grey: false);

    void Paint(List<Color> colours, bool grey)
    {
        IsGrey = grey;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] != null && !parts[i].IsDestroyed) parts[i].Color = colours[i];
    }
}
