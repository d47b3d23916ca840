using System.Numerics;
using Strider;
using Troopway.Platform.Storage;
using Troopway.Platform.UI;

namespace Troopway.Tests.Endgame;

/// <summary>The defender counters over the islands: only the next two islands' show, readable, and never under the top bar.</summary>
public sealed class DefenderBadgeTests(ITestOutputHelper output)
{
    [Theory]
    // height and top in pixels of a 960 high window whose top bar ends 830 from the bottom
    [InlineData(8f, 500f, 0f)] // far off: too small to read
    [InlineData(11.52f, 500f, 0f)] // at the smallest readable size it is still hidden
    [InlineData(14.4f, 500f, 0.5f)] // half way to a readable size
    [InlineData(30f, 500f, 1f)]
    [InlineData(30f, 850f, 0f)] // its top reaches into the top bar
    [InlineData(30f, 830f, 0f)] // touching the top bar's edge
    [InlineData(30f, 822.5f, 0.5f)] // a quarter of its height below the edge
    [InlineData(30f, 815f, 1f)] // half its height below
    [InlineData(10f, 900f, 0f)]
    [InlineData(0f, 500f, 0f)]
    public void ABadgeShowsWhenReadableAndClearOfTheTopBar(float height, float top, float alpha)
    {
        Assert.Equal(alpha, DefenderBadge.Alpha(height, top, 960f, 830f), 3);
    }

    [Fact]
    public void OnTheTrackNoCounterShowsAndOnTheIslandsOnlyTheNextTwoDoNeverUnderTheTopBar()
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.InMemory());
        var badges = w.Endgame.platforms.OrderBy(p => p.platformID).Select(p => p.textSt1!.GetComponent<DefenderBadge>()!).ToList();
        Assert.True(badges.Count >= 3, "the map needs three islands");

        // On the track the islands are far ahead: no counter shows.
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            Assert.All(badges, b => Assert.Equal(0f, b.group!.Alpha));
        }

        w.GatherCrowd(0, 0, 0);
        w.StepSeconds(1f);
        w.Script.Tap(w.Ui.readyBtn!.GetComponent<UiRect>()!.ScreenRect.Center);
        Assert.True(w.Host.StepUntil(() => w.Manager.playersList.All(u => u.state == State.EndgameJoystick), 5f), "the army was never released");
        // The army walks onto the first island and its fight begins; the camera comes along.
        var first = w.Platform(0);
        var centre = EndgameLevel.Centre(first);
        foreach (var u in w.Manager.playersList) u.Character.SetPos(centre + new Vector3(0f, 0.5f, -3f), Quaternion.Identity);
        float seen = 0f;
        for (int i = 0; i < 180; i++)
        {
            w.Step();
            AssertClearOfTheTopBar(w, badges);
            for (int k = 2; k < badges.Count; k++) Assert.Equal(0f, badges[k].group!.Alpha);
            seen = MathF.Max(seen, badges[0].group!.Alpha);
        }
        output.WriteLine($"first island's counter: {badges[0].group!.Alpha}, second's {badges[1].group!.Alpha}");
        Assert.True(first.inBattle, "the army never met the first island's defenders");
        Assert.Equal(1f, seen);
    }

    /// <summary>A counter that shows at all has its top edge below the top bar's lowest edge.</summary>
    static void AssertClearOfTheTopBar(EndgameLevel w, List<DefenderBadge> badges)
    {
        var screen = w.Engine.ScreenSize;
        float hudBottom = w.Ui.topHud.Bottom(w.Engine.Time.FrameCount, screen.Y);
        Assert.True(hudBottom < screen.Y, "the top bar is not measured");
        foreach (var b in badges)
        {
            if (b.group!.Alpha <= 0f || !b.GameObject.ActiveInHierarchy) continue;
            var canvas = b.canvas!;
            var rect = canvas.Rect;
            var top = w.Camera.WorldToScreenPoint(canvas.CanvasToWorld(new Vector2(rect.SizeDelta.X * 0.5f, rect.SizeDelta.Y)));
            Assert.True(top.Y <= hudBottom + 1f, $"{b.platform!.platformID}'s counter shows at {top.Y}, under the top bar ending at {hudBottom}");
        }
    }

    [Fact]
    public void AWonIslandsShieldGivesWayToTheArmyStandingNearItAndComesBackOnceItLeaves()
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.InMemory());
        var island = w.Platform(0);
        var shieldSpot = island.textSt2!.Transform.Position with { Y = 0f };
        var unit = w.Unit(w.Endgame.formation!.Transform.Position);
        foreach (var e in island.enemies.ToList()) e.Death();
        foreach (var b in island.boss.ToList()) b.Death();
        Assert.True(island.textSt2.ActiveSelf, "the won island shows no shield");
        var shield = island.textSt2.GetComponent<ClearedBadge>()!;
        w.StepSeconds(0.5f);
        Assert.Equal(1f, shield.Shown);
        Assert.Equal(Vector3.One, island.textSt2.Transform.LocalScale);

        unit.Character.SetPos(shieldSpot + new Vector3(2f, 0.5f, -3f), Quaternion.Identity);
        w.StepSeconds(0.5f);
        Assert.Equal(0f, shield.Shown);
        Assert.Equal(Vector3.Zero, island.textSt2.Transform.LocalScale);

        unit.Character.SetPos(w.Endgame.formation.Transform.Position, Quaternion.Identity);
        w.StepSeconds(0.5f);
        Assert.Equal(1f, shield.Shown);
    }
}
