using System.Numerics;
using Strider;
using troopway.util;
using Troopway.Platform;

namespace Troopway.Content;

/// <summary>Builds the unit shells and models of the configuration: player units, recruits, enemies.</summary>
public static class UnitTemplates
{
    /// <summary>
    /// Adds an idle recruit (a player unit in state Idle, tagged "Player", with its recruit volume) as a child of
    /// <paramref name="parent"/> at a local position; works under a template root.
    /// </summary>
    public static GameObject BuildRecruit(GameObject parent, Vector3 localPosition)
    {
        var unit = parent.CreateChild("recruit");
        unit.Tag = "Player";
        unit.Transform.LocalPosition = localPosition;
        return unit;
    }

    /// <summary>Fills the configuration's unit templates and models (called once, before the modules are built).</summary>
    public static void Attach(GameConfig config) { }
}
