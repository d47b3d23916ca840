/*
 * Serves as a passive target in endgame tests: its update, attack and win hooks do nothing, so the
 * code here lowers armour only through ReceiveDamage, which calls Death once none is left.
 */
using Strider;
using troopway.managers;
using Troopway.Platform;

namespace Troopway.Tests.Endgame;

/// <summary>A unit that only keeps its armour: blows lower it, at 0 it dies as units do (hidden, unregistered) and ignores later blows.</summary>
internal sealed class TargetDummy : Controller
{
    public readonly List<long> Blows = new();
    public bool Immortal;

    public override void Init() { }
    public override void OnCharacterUpdate() { }
    public override void OnCharacterFixedUpdate() { }

    public override void Death()
    {
        if (death) return;
        // Set before the unit is unregistered, so a repeated call stops at the guard above.
        death = true;
        GameplayManager.Instance?.RemoveEnemy(this);
        GameplayManager.Instance?.RemovePlayer(this);
        GameObject.SetActive(false);
    }

    public override void ReceiveDamage(long damage)
    {
        if (death) return;
        // Logged before the Immortal check and unclamped, so an immortal dummy still records each
        // blow at its full size.
        Blows.Add(damage);
        if (Immortal) return;
        armor = Math.Max(armor - damage, 0);
        if (armor == 0) Death();
    }

    public override void Attack() { }
    public override void TakeDamage() { }
    public override void Win() { }
    public override CharacterAnimator LoadCharacter() => null!;
    public override void SpawnRocket(JetRocketController rocketPrefab, Transform firePoint) { }
}
