using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Platform;

namespace Troopway.Tests.Battle;

/// <summary>
/// A short level of the real game that ends in a castle: the start module, then one of the catalogue's castles, its
/// defenders and boss from a boss row of the test's own. Started by a press of the finger that is kept down, as a
/// player runs a level.
/// </summary>
internal sealed class CastleLevel : IDisposable
{
    public readonly GameHost Host;

    /// <param name="sumCrept">Defenders of a fresh castle.</param>
    /// <param name="idBoss">The boss of a boss level, -1 for an ordinary castle.</param>
    /// <param name="stored">The profile's stored defender count.</param>
    /// <param name="content">Changes the configuration (a castle template of the test's own) before the game reads it.</param>
    public CastleLevel(int sumCrept = 3, int idBoss = -1, int castle = 0, int stored = 0, Action<GameConfig>? content = null, int seed = 3,
        Action<DataManager.UserData>? profile = null)
    {
        Host = new GameHost(seed);
        Host.Game.EnsureManagers(data =>
        {
            data.levelConfigJson = new TextAsset("levels.json", $"[{{\"Module_1\":0,\"Module_2\":1,\"Castle\":{castle}}}]");
            data.levelBossConfigJson = new TextAsset("boss_levels.json", $"[{{\"level\":0,\"id_boss\":{idBoss},\"sum_crept\":{sumCrept}}}]");
            content?.Invoke(data.gameConfig!);
        });
        Host.Profile(p =>
        {
            p.CurrentLevel = 0;
            p.CurrentCountEnemies = stored;
            p.tut = false;
            profile?.Invoke(p);
        });
        Host.OpenLevel(settleFrames: 2);
    }

    public GameplayManager Manager => Host.Manager;
    public CastleArea Castle => Manager.castleArea ?? throw new InvalidOperationException("the level has no castle");
    public Engine Engine => Host.Engine;
    public float Now => Engine.Time.Time;

    /// <summary>Presses the play area and keeps the finger down: the crowd runs straight down the track.</summary>
    public void Press()
    {
        Host.Finger.Press(GameHost.PlayPoint);
        Host.Step();
    }

    /// <summary>Runs the crowd to the castle; true once a unit has entered it.</summary>
    public bool RunToTheCastle(float maxSeconds = 30f)
    {
        Press();
        return Host.StepUntil(() => Castle.inCastle, maxSeconds);
    }

    public void Dispose() => Host.Dispose();
}
