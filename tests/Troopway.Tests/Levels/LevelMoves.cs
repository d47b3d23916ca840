using System.Numerics;
using Strider;
using troopway.managers;

namespace Troopway.Tests.Levels;

/// <summary>How the level scenarios move the finger over the real game.</summary>
internal static class LevelMoves
{
    /// <summary>
    /// Level index 1 with its wall module rebuilt as a row of walls whose only openings are at the far sides, so a
    /// crowd running straight down the middle falls at the first one (every authored module keeps the middle open).
    /// </summary>
    public static GameHost WallRowLevel()
    {
        const int WallModule = 4;
        var host = new GameHost(1, content: config =>
        {
            var entry = config.modules[WallModule];
            var text = $"{{\"length\": {entry.length.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"pieces\": ["
                + "{\"kind\": \"wall\", \"z\": -4, \"gaps\": [{\"x\": -4, \"width\": 1.8}]}, "
                + "{\"kind\": \"wall\", \"z\": 4, \"gaps\": [{\"x\": 4, \"width\": 1.8}]}]}";
            var data = Troopway.Content.ModuleLoader.Parse(new troopway.util.TextAsset("wall_row.json", text), Troopway.Content.TrackModuleBuilder.HalfWidth);
            config.modules[WallModule] = entry.WithTemplate(Troopway.Content.TrackModuleBuilder.BuildTrackModule(entry, data));
        });
        host.Profile(p => { p.CurrentLevel = 1; p.tut = false; });
        Assert.Contains(WallModule, host.Data.GetCurrentLevelConfig());
        host.OpenLevel();
        return host;
    }

    /// <summary>Presses the play area below the menu's centre and keeps the finger down.</summary>
    public static void PressToStart(this GameHost w)
    {
        w.Finger.Press(GameHost.PlayPoint);
        w.Step();
    }

    /// <summary>
    /// One frame of steering towards the nearest idle recruits ahead of the crowd, by sliding the held finger sideways
    /// the way a player drags; the finger is lifted and put down again near the middle when it nears an edge.
    /// </summary>
    public static void StepSteeringToRecruits(this GameHost w, List<PlayerController> scratch)
    {
        var crowd = w.Manager.playersList;
        var finger = w.Finger;
        if (crowd.Count == 0 || !finger.Down) { w.Step(); return; }
        float front = float.MinValue, sumX = 0f;
        foreach (var p in crowd) { front = MathF.Max(front, p.Transform.Position.Z); sumX += p.Transform.Position.X; }
        float crowdX = sumX / crowd.Count;
        scratch.Clear();
        w.Engine.FindObjectsOfType(scratch);
        float targetX = 0f, bestZ = float.MaxValue;
        foreach (var u in scratch)
        {
            var pos = u.Transform.Position;
            if (u.state != State.Idle || pos.Z < front - 1f || pos.Z > front + 16f) continue;
            if (pos.Z < bestZ - 2f) { bestZ = pos.Z; targetX = pos.X; }
        }
        float pixels = Math.Clamp((targetX - crowdX) * 4f, -12f, 12f);
        var at = finger.Position + new Vector2(pixels, 0f);
        if (at.X < 40f || at.X > 500f)
        {
            finger.Release();
            w.Step();
            finger.Press(new Vector2(270f, finger.Position.Y));
        }
        else finger.MoveTo(at);
        w.Step();
    }
}
