using System.Numerics;
using troopway.managers;
using Troopway.Bot;
using Troopway.Content;
using Troopway.Platform;

namespace Troopway.Tests.Bot;

public sealed class ArmyRouteTests
{
    /// <summary>The first endgame map from the game's content, with a level manager it registers with.</summary>
    sealed class Map : IDisposable
    {
        public readonly Engine Engine = new();
        public readonly GameplayManager Manager;
        public readonly EndgameController Endgame;

        public Map(int currentPlatform)
        {
            LoadingSceneBuilder.EnsureManagers();
            DataManager.Instance.userData.CurrentPlatformID = currentPlatform;
            var managerObj = new GameObject("GameplayManager");
            managerObj.SetActive(false);
            Manager = managerObj.AddComponent<GameplayManager>();
            // A cannon level builds no track: the map below is the only one.
            Manager.mode = Mode.Canon;
            managerObj.SetActive(true);
            var template = DataManager.Instance.gameConfig!.GetModuleCastle(0).template!;
            Endgame = GameObject.Instantiate(template).GetComponentInChildren<EndgameController>()!;
            Engine.StepFrames(2);
        }

        public EndgamePlatform Platform(int id) =>
            Endgame.platforms.FirstOrDefault(p => p != null && p.platformID == id) ?? throw new InvalidOperationException($"no platform {id} among {Endgame.platforms.Length}");
        public Vector3 Centre(int id) => Platform(id).GetComponent<Troopway.Platform.Physics.Collider>()!.Bounds.Center;
        public Vector3 Door(int id) => Platform(id).nextDoor!.Transform.Position;

        public void Dispose() => Engine.Dispose();
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void AnArmyBeforeTheChainHeadsForTheFirstPlatform()
    {
        using var map = new Map(currentPlatform: 2);
        var army = map.Centre(0) - new Vector3(0f, 0f, 25f);
        Assert.True(new ArmyRoute().NextWaypoint(map.Manager, army, new[] { army }, 0f, out var at));
        Assert.Equal(Flat(map.Centre(0)), Flat(at));
    }

    [Fact]
    public void OnACrossedPlatformTheArmyLinesUpBeforeTheDoorThenGoesStraightThrough()
    {
        using var map = new Map(currentPlatform: 2);
        var route = new ArmyRoute();
        var door = map.Door(1);
        var outward = Vector3.Normalize(Flat(door - map.Centre(1)));
        // Off the door's axis: first to the point square in front of it.
        var army = map.Centre(1) - new Vector3(0f, 0f, 4f);
        Assert.True(route.NextWaypoint(map.Manager, army, new[] { army }, 0f, out var stage));
        Assert.Equal(0f, Vector3.Dot(Flat(stage - door), new Vector3(outward.Z, 0f, -outward.X)), 2);
        Assert.True(Vector3.Dot(Flat(stage - door), outward) < 0f);
        // On the axis: through the door and beyond it.
        Assert.True(route.NextWaypoint(map.Manager, stage, new[] { stage }, 0f, out var through));
        Assert.True(Vector3.Dot(Flat(through - door), outward) > 0f);
    }

    [Fact]
    public void ATooBroadArmyIsPressedAgainstTheFarRailUntilItStopsGettingNarrower()
    {
        using var map = new Map(currentPlatform: 2);
        var route = new ArmyRoute();
        var door = map.Door(1);
        var outward = Vector3.Normalize(Flat(door - map.Centre(1)));
        var across = new Vector3(outward.Z, 0f, -outward.X);
        var army = map.Centre(1);
        var body = new[] { army - across * 3f, army, army + across * 3f };
        Assert.True(route.NextWaypoint(map.Manager, army, body, 0f, out var press));
        var push = Flat(press - army);
        // Pressed along the door's side against the rail away from where the army came in (the platform before).
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(push), across)) > 0.99f);
        Assert.True(Vector3.Dot(push, Flat(map.Centre(1) - map.Centre(0))) > 0f);
        // Still as broad after the patience runs out: the army goes on to the door as it is.
        Assert.True(route.NextWaypoint(map.Manager, army, body, ArmyRoute.SqueezePatience + 0.1f, out var onwards));
        Assert.NotEqual(press, onwards);
        // A narrow army is not pressed at all.
        var fresh = new ArmyRoute();
        Assert.True(fresh.NextWaypoint(map.Manager, army, new[] { army - across, army + across }, 0f, out var direct));
        Assert.Equal(0f, Vector3.Dot(Flat(direct - door), across), 2);
        Assert.True(Vector3.Dot(Flat(direct - door), outward) > 0f);
    }

    [Fact]
    public void OnTheCurrentPlatformTheArmyGoesForItsNearestDefender()
    {
        using var map = new Map(currentPlatform: 0);
        // A platform that starts without defenders is won at once and moves the profile on: take the one it stopped at.
        int current = Math.Min(DataManager.Instance.userData.CurrentPlatformID, map.Endgame.platforms.Length - 1);
        var platform = map.Platform(current);
        var army = map.Centre(current);
        Assert.True(new ArmyRoute().NextWaypoint(map.Manager, army, new[] { army }, 0f, out var at));
        var defenders = platform.enemies.Select(e => e.Transform.Position).Concat(platform.boss.Select(b => b.Transform.Position)).ToList();
        if (defenders.Count == 0) Assert.Equal(Flat(map.Centre(current)), Flat(at));
        else Assert.Contains(defenders, p => Vector3.Distance(p, at) < 1e-3f);
    }
}
