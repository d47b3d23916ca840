using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Platform.Physics;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Endgame;

public sealed class EndgamePathsTests
{
    /// <summary>Game time for a few defenders to walk the whole chain and fell every unit on it, or the other way round.</summary>
    const float BattleBudgetSeconds = 90f;
    /// <summary>How far inside a piece's edge the stragglers stand: just clear of its rails.</summary>
    const float Inset = 0.9f;

    /// <summary>
    /// Every platform but the first of every map, its few defenders lined up in one of its corners (a different one
    /// each time), with either side walking while the other stands.
    /// </summary>
    public static TheoryData<int, int, int, bool> LaterPlatforms()
    {
        var data = new TheoryData<int, int, int, bool>();
        foreach (var (endgame, platforms) in new[] { (0, 4), (1, 3), (2, 5) })
            for (int p = 1; p < platforms; p++)
            {
                data.Add(endgame, p, (endgame + p) % 4, false);
                data.Add(endgame, p, (endgame + p + 2) % 4, true);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(LaterPlatforms))]
    public void FightersOnDifferentPiecesOfTheMapFindTheWayToEachOtherThroughDoorsAndOverBridges(int endgameId, int platformId, int corner, bool defendersWalk)
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.InMemory(), endgameId, platformId, author: m =>
        {
            for (int i = 0; i < m.Platforms.Count; i++)
                EndgameLevel.Hold(m, i, i == platformId ? new[] { (defendersWalk ? 2 : 0, 3) } : Array.Empty<(int, int)>(), Array.Empty<(int, int)>());
            var defended = m.Platforms[platformId];
            float cornerX = defended.Width * 0.5f - 3f, cornerZ = defended.Depth * 0.5f - 3f;
            defended.Defenders!.X = (corner & 1) == 0 ? -cornerX : cornerX;
            defended.Defenders.Z = (corner & 2) == 0 ? -cornerZ : cornerZ;
        });
        var target = w.Platform(platformId);
        Assert.Equal(3, target.enemies.Count);
        // Units in the corners of every island and bridge behind, none in line with the way on (the run area is left
        // out: a unit there is gathered onto the board).
        var paths = w.Endgame.paths!;
        // The level's own first unit waits on the track, which this map has none of.
        foreach (var stray in w.Manager.playersList.ToList())
        {
            w.Manager.RemovePlayer(stray);
            stray.GameObject.SetActive(false);
        }
        int first = paths.AreaOf(w.Platform(0).GetComponent<Collider>()!.Bounds.Center);
        int island = paths.AreaOf(target.GetComponent<Collider>()!.Bounds.Center);
        for (int a = first; a < island; a++)
        {
            var piece = paths.WorldArea(a);
            if (piece.MaxX - piece.MinX < 2f * Inset + 1f || piece.MaxZ - piece.MinZ < 2f * Inset + 1f) continue;
            foreach (var (x, z) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
                w.Unit(new Vector3(Lerp(piece.MinX + Inset, piece.MaxX - Inset, x), 0f, Lerp(piece.MinZ + Inset, piece.MaxZ - Inset, z)), id: defendersWalk ? 0 : 3);
        }
        target.BeginBattle();
        // One side is held to its spots and strikes no one, so the other has to walk all the way to every one of them.
        var held = defendersWalk ? w.Manager.playersList.ToList<Controller>() : target.enemies.ToList<Controller>();
        var spots = held.Select(u => u.Transform.Position).ToList();

        for (float t = 0f; t < BattleBudgetSeconds && target.enemies.Count > 0 && w.Manager.playersList.Count > 0; t += EndgameLevel.Frame)
        {
            w.Step();
            for (int i = 0; i < held.Count; i++)
            {
                held[i].Character.SetPos(spots[i], held[i].Transform.Rotation);
                held[i].damage = 0;
            }
        }

        if (defendersWalk) Assert.Empty(w.Manager.playersList);
        else
        {
            Assert.Empty(target.enemies);
            if (platformId + 1 < w.Endgame.platforms.Length) Assert.Equal(platformId + 1, w.Data.userData.CurrentPlatformID);
        }
    }

    [Fact]
    public void UnitsLeftBehindOnAnEarlierIslandFollowTheArmyWhileTheStickMovesNobody()
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.InMemory(), endgameId: 0, platformId: 3, author: m =>
        {
            for (int i = 0; i < 3; i++) EndgameLevel.Hold(m, i, Array.Empty<(int, int)>(), Array.Empty<(int, int)>());
        });
        var paths = w.Endgame.paths!;
        foreach (var stray in w.Manager.playersList.ToList())
        {
            w.Manager.RemovePlayer(stray);
            stray.GameObject.SetActive(false);
        }
        var zero = w.Platform(0).GetComponent<Collider>()!.Bounds;
        var two = w.Platform(2).GetComponent<Collider>()!.Bounds;
        // The army stands on island 2; two units were held up in corners of island 0, two islands back.
        var army = new[] { -1f, 0f, 1f }.Select(dx => w.Unit(two.Center with { X = two.Center.X + dx, Y = 0f })).ToList();
        var behind = new[] { w.Unit(new Vector3(zero.Min.X, 0f, zero.Min.Z)), w.Unit(new Vector3(zero.Max.X, 0f, zero.Max.Z)) };
        var start = army.Select(u => u.Transform.Position).ToList();
        int lead = paths.AreaOf(two.Center);

        w.StepSeconds(12f);

        Assert.All(behind, u => Assert.Equal(lead, paths.AreaOf(u.Transform.Position)));
        for (int i = 0; i < army.Count; i++)
            Assert.True(Vector3.Distance(start[i], army[i].Transform.Position) < 1.5f, $"a unit of the army walked off to {army[i].Transform.Position}");
        Assert.All(army.Concat(behind), u => Assert.Equal(State.EndgameJoystick, u.state));
    }

    [Fact]
    public void AChaseOnOneIslandGoesStraightAndOneAcrossABridgeLinesUpWithTheOpeningFirst()
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.InMemory(), endgameId: 0, platformId: 2);
        var paths = w.Endgame.paths!;
        var one = w.Platform(1).GetComponent<Collider>()!.Bounds;
        var two = w.Platform(2).GetComponent<Collider>()!.Bounds;
        var onTwo = two.Center with { Y = 0f };

        // Same island: straight at the one chased.
        var onOne = new Vector3(one.Min.X, 0f, one.Min.Z);
        Assert.Equal(new Vector3(one.Max.X, 0f, one.Max.Z), paths.Toward(onOne, new Vector3(one.Max.X, 0f, one.Max.Z)));

        // Island 1 leads right (+x) over a bridge to island 2: from its back left corner the way is first in front of
        // the opening, still on island 1; from in line with the opening it is through the opening.
        var staged = paths.Toward(onOne, onTwo);
        Assert.Equal(paths.AreaOf(onOne), paths.AreaOf(staged));
        Assert.True(staged.X < one.Max.X + 1.5f && MathF.Abs(staged.Z - one.Center.Z) < 0.01f, $"staged at {staged}");
        var lined = new Vector3(one.Center.X, 0f, one.Center.Z + 0.5f);
        var through = paths.Toward(lined, onTwo);
        Assert.True(through.X > one.Max.X + 1.5f, $"through at {through}");
        Assert.True(paths.AreaOf(through) > paths.AreaOf(lined));

        // Back the other way, and off the map nothing is routed.
        Assert.True(paths.Toward(onTwo, onOne).X < two.Min.X);
        var offMap = new Vector3(500f, 0f, 500f);
        Assert.Equal(-1, paths.AreaOf(offMap));
        Assert.Equal(onTwo, paths.Toward(offMap, onTwo));
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
