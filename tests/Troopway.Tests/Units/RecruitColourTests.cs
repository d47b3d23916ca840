using System.Numerics;
using Strider;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Render;

namespace Troopway.Tests.Units;

/// <summary>
/// A fighter waiting on the track to be recruited is grey, in the outline of the chosen skin; the moment a runner
/// picks it up it wears the chosen skin in the team's colours, like the crowd it joins.
/// </summary>
public sealed class RecruitColourTests
{
    static readonly Vector3 Start = new(0f, 0f, -34f);

    static List<MeshRenderer> Parts(PlayerController unit)
    {
        var parts = new List<MeshRenderer>();
        unit.character!.GameObject.GetComponentsInChildren(parts, includeInactive: true);
        return parts;
    }

    static bool IsGrey(Color c) => MathF.Abs(c.R - c.G) < 1e-4f && MathF.Abs(c.G - c.B) < 1e-4f;

    /// <summary>Each part in the colour of the same part of the level's own model.</summary>
    static void AssertTeamColours(UnitWorld w, PlayerController unit, int level)
    {
        var model = w.Config.characters[level]!;
        var expected = new List<MeshRenderer>();
        model.GetComponentsInChildren(expected, includeInactive: true);
        var parts = Parts(unit);
        Assert.Equal(expected.Count, parts.Count);
        for (int i = 0; i < parts.Count; i++) Assert.Equal(expected[i].Color, parts[i].Color);
        Assert.Equal(UnitTemplates.HeroLook(level).BodyColor, unit.character!.GetComponent<HumanoidPoser>()!.Spine!.GameObject.GetComponent<MeshRenderer>()!.Color);
    }

    [Theory]
    // skin when the level starts, skin chosen while the recruit waits (-1: none), skin in the profile when it joins
    [InlineData(0, -1, 0)]
    [InlineData(4, -1, 4)]
    [InlineData(0, 3, 3)]
    [InlineData(2, -1, 6)]
    public void ARecruitWaitsGreyInTheChosenSkinsOutlineAndJoinsInItsTeamColours(int atStart, int chosen, int atJoin)
    {
        using var w = new UnitWorld();
        w.Data.userData.CurrentSkinId = atStart;
        var runner = w.Unit(Start, id: atJoin);
        var recruit = w.Recruit(Start + new Vector3(0f, 0f, 4f));
        w.Engine.StepFrames(10);
        if (chosen >= 0)
        {
            // The skin screen dresses the waiting crowd in the new choice, still grey.
            w.Data.userData.CurrentSkinId = chosen;
            recruit.Dress(chosen);
        }
        int waitingIn = chosen >= 0 ? chosen : atStart;
        Assert.Equal(State.Idle, recruit.state);
        Assert.Equal(waitingIn, recruit.id);
        Assert.Equal(UnitTemplates.HeroLook(waitingIn).Weapon, recruit.character!.GetComponent<HumanoidPoser>()!.WeaponKind);
        Assert.All(Parts(recruit), p => Assert.True(IsGrey(p.Color), $"the waiting recruit's {p.GameObject.Name} is {p.Color}"));
        // Still a figure, not a blot: its parts keep light and dark apart.
        var shades = Parts(recruit).Select(p => p.Color.R).ToList();
        Assert.True(shades.Max() - shades.Min() > 0.2f, "the waiting recruit's gear does not read");

        w.Data.userData.CurrentSkinId = atJoin;
        w.PressFinger();
        Assert.True(w.RunUntil(() => recruit.state == State.Run, 2f), "the runner never reached the recruit");
        Assert.Equal(atJoin, recruit.id);
        AssertTeamColours(w, recruit, atJoin);
        AssertTeamColours(w, runner, atJoin);
    }

    [Theory]
    [InlineData(State.Run)]
    [InlineData(State.EndgameJoystick)]
    public void AUnitThatIsNoRecruitNeverTurnsGrey(State state)
    {
        using var w = new UnitWorld();
        var unit = w.Unit(Start, state, id: 5);
        w.Engine.StepFrames(10);
        AssertTeamColours(w, unit, 5);
    }

    [Fact]
    public void TheSkinPreviewStandsIdleInItsTeamColours()
    {
        using var w = new UnitWorld(withSpawner: true);
        var spawner = w.Spawner;
        spawner.SpawnSkin(3);
        w.Engine.StepFrames(10);
        var preview = spawner.currentSkin!.GetComponent<PlayerController>()!;
        Assert.Equal(State.Idle, preview.state);
        AssertTeamColours(w, preview, 3);
    }
}
