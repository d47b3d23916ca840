using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Endgame;

/// <summary>
/// A later level of the real game standing at a platform with a small army out on the map under the battle camera,
/// an analytics manager keeping the events, and helpers that win platforms and tap gift boxes with the finger.
/// </summary>
internal sealed class GiftLevel : IDisposable
{
    public readonly EndgameLevel Level;
    public readonly AnalyticsManager Analytics;
    public readonly List<PlayerController> Army = new();

    public GiftLevel(KeyValueStore? store = null, int platformId = 0, int freeReward = 0, int cost = UIManager.DefaultCost, string ads = "fill=0")
    {
        store ??= KeyValueStore.InMemory();
        store.SetInt(GiftBoxController.FreeRewardKey, freeReward);
        store.SetInt(UIManager.CostKey, cost);
        Level = EndgameLevel.OnPlatform(store, platformId: platformId, ads: ads);
        Analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        Level.WithoutFirstRunner();
        var lineUp = Level.Endgame.formation!.Transform.Position;
        for (int i = 0; i < 3; i++) Army.Add(Level.Unit(lineUp + new Vector3(-1f + i, 0f, 0f)));
        Level.Manager._playerCamera!.CameraOnAttack();
        Level.StepSeconds(1.5f);
    }

    public Engine Engine => Level.Engine;
    public UIManager Ui => Level.Ui;
    public GiftBoxPopup Popup => Ui.boxPopup!;
    public int Gold => Level.Data.userData.Gold;

    /// <summary>
    /// The army stands on the platform (its arrival starts no fight) and every defender falls; the platform drops its gift box, which is returned
    /// just shown, with the battle camera over the army.
    /// </summary>
    public GiftBoxController Win(int platformId)
    {
        var p = Level.Platform(platformId);
        // The fight itself is not what these scenarios look at: the army's arrival starts none.
        p.GetComponent<Troopway.Platform.Physics.BoxCollider>()!.Enabled = false;
        var centre = EndgameLevel.Centre(p) with { Y = 0f };
        var players = Level.Manager.playersList;
        for (int i = 0; i < players.Count; i++)
            players[i].Character.SetPos(centre + new Vector3(-2f + i % 5, 0f, -3f - i / 5), Quaternion.Identity);
        // The battle camera catches up with the army before the fight.
        Level.StepSeconds(3f);
        p.BeginBattle();
        foreach (var e in p.enemies.ToList()) e.Death();
        foreach (var b in p.boss.ToList()) b.Death();
        Assert.NotNull(p.gift);
        Assert.True(p.gift!.GameObject.ActiveInHierarchy);
        return p.gift;
    }

    /// <summary>Steps past the box's drop, to the start of its countdown.</summary>
    public void UntilTappable(GiftBoxController box)
    {
        Assert.False(box.CanTap);
        Assert.True(Engine.StepUntil(() => box.CanTap, GiftBoxController.AppearSeconds + 0.1f, EndgameLevel.Frame), "the box never became tappable");
    }

    public Vector2 ScreenOf(GiftBoxController box)
    {
        var at = Level.Screen(box.col!.Bounds.Center);
        bool shown = at.X >= 0f && at.Y >= 0f && at.X <= Engine.ScreenSize.X && at.Y <= Engine.ScreenSize.Y;
        Assert.True(shown, $"the box at {box.Transform.Position} shows at {at}, off the screen of the camera at {Engine.Cameras.Main!.Transform.Position}");
        return at;
    }

    /// <summary>The player's finger on the box.</summary>
    public void Tap(GiftBoxController box) => Level.Script.Tap(ScreenOf(box));

    /// <summary>The finger on a button of an open popup, found by name below it.</summary>
    public void TapButton(Component popup, string name)
    {
        var rect = popup.Transform.Find(name)?.GameObject.GetComponent<Troopway.Platform.UI.UiRect>();
        Assert.NotNull(rect);
        Assert.True(rect!.GameObject.ActiveInHierarchy, $"{name} is not shown");
        Level.Script.Tap(rect.ScreenRect.Center);
    }

    public AdsController Ads => AdsController.Ensure();

    public int EventCount(string name) => Analytics.Events.Count(e => e.Name == name);

    public void Dispose() => Level.Dispose();
}
