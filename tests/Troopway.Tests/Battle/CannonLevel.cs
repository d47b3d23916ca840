using troopway.controller;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Services;

namespace Troopway.Tests.Battle;

/// <summary>The real cannon level, opened as a due bonus level opens it, before its first touch.</summary>
internal sealed class CannonLevel : IDisposable
{
    public readonly GameHost Host;

    public CannonLevel(int seed = 3, int level = 4, Action<GameplayManager>? before = null, int skin = 0)
    {
        Host = new GameHost(seed);
        Host.Profile(p =>
        {
            p.CurrentLevel = level + 1;
            p.CurrentBonusLevel = level;
            p.tut = false;
            p.CurrentSkinId = skin;
            if (!p.UnlockedSkinIds.Contains(skin)) p.UnlockedSkinIds.Add(skin);
        });
        Host.Game.OpenFirstScene(GameSceneNames.GameplayCanon);
        Host.Step();
        before?.Invoke(Host.Manager);
        Host.Step(2);
        Host.Ui.reachability = new FixedNetworkReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
    }

    public GameplayManager Manager => Host.Manager;
    public CanonController Cannon => Manager.canonController ?? throw new InvalidOperationException("the cannon did not register");
    public Engine Engine => Host.Engine;
    public float Now => Engine.Time.Time;

    /// <summary>The first touch on the play area; the finger stays down to aim.</summary>
    public void Start()
    {
        Host.Finger.Press(GameHost.PlayPoint);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
