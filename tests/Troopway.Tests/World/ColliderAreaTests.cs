/*
 * Checks that a steering area in a track module changes the moveType of the one PlayerInput when a
 * player unit walks into it. Scene registers that input with the GameplayManager and then builds
 * the module from JSON pieces; the tests add walking units and step the engine by hand, so time
 * passes only in those steps.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Platform;
using static Troopway.Tests.World.WorldKit;

namespace Troopway.Tests.World;

public sealed class ColliderAreaTests
{
    /// <summary>
    /// Needs a live Engine, which each test creates first.
    /// </summary>
    static PlayerInput Scene(out GameObject module, params string[] areas)
    {
        var input = new GameObject("PlayerInput").AddComponent<PlayerInput>();
        new GameObject("GameplayManager").AddComponent<GameplayManager>()._playerInput = input;
        Assert.Same(input, GameplayManager.Instance!._playerInput);
        module = GameObject.Instantiate(Module(12f, areas));
        return input;
    }

    [Theory]
    [InlineData("StopAll", MoveType.StopAll)]
    [InlineData("StopLeft", MoveType.StopLeft)]
    [InlineData("StopRight", MoveType.StopRight)]
    public void AUnitEnteringAnAreaSetsTheSharedRestriction(string authored, MoveType expected)
    {
        using var engine = new Engine();
        var input = Scene(out var module, $$"""{"kind": "steer", "z": 2, "depth": 1, "moveType": "{{authored}}"}""");
        Assert.Equal(expected, Find<ColliderArea>(module)!.moveType);
        Unit(new Vector3(0f, 0f, -1f)).GameObject.AddComponent<Walker>();

        // The unit starts 3 short of the area's z. After 20 frames (0.33 s) nothing may have
        // changed; after 60 in all (1 s) the restriction must be set.
        engine.StepFrames(20, 1f / 60f);
        Assert.Equal(MoveType.None, input.moveType);
        engine.StepFrames(40, 1f / 60f);
        Assert.Equal(expected, input.moveType);
    }

    [Fact]
    public void OnlyPlayerUnitsCountAndALaterAreaLiftsAStop()
    {
        using var engine = new Engine();
        var input = Scene(out _,
            """{"kind": "steer", "z": 0, "depth": 1, "moveType": "StopAll"}""",
            """{"kind": "steer", "z": 4, "depth": 1, "moveType": "None"}""");
        // Walks the same way as the player unit below but on the other side, and gets 0.75 s to do
        // so.
        Unit(new Vector3(-3f, 0f, -2f), tag: "Enemy").GameObject.AddComponent<Walker>();
        engine.StepFrames(45, 1f / 60f);
        Assert.Equal(MoveType.None, input.moveType);

        var unit = Unit(new Vector3(3f, 0f, -2f));
        unit.GameObject.AddComponent<Walker>();
        // StopAll has to be seen first: None is also the starting value, so the last check alone
        // would pass if neither area did anything.
        Assert.True(engine.StepUntil(() => input.moveType == MoveType.StopAll, 2f));
        Assert.True(engine.StepUntil(() => unit.Transform.Position.Z > 4.5f, 3f));
        Assert.Equal(MoveType.None, input.moveType);
    }
}
