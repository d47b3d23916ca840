using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// While a boss fights: a wide bar with its name under the top bar, its armour draining as it is hit, and the battle
/// camera drawn a little closer so the duel fills the screen. Gone again when no boss fights.
/// </summary>
public sealed class BossBar : Component
{
    /// <summary>How fast the battle camera moves between its offsets (per second, exponential).</summary>
    public const float CameraEase = 3f;

    public GameObject? panel;
    public UiText? nameText;
    public UiImage? fill;
    /// <summary>The battle view, and its offsets without and with a boss fighting.</summary>
    public VirtualCamera? battleCamera;
    public Vector3 battleOffset;
    public Vector3 bossOffset;

    BossController? shown;

    /// <summary>The boss whose bar shows, or none.</summary>
    public BossController? Boss => shown;

    protected internal override void Start() => panel?.SetActive(false);

    protected internal override void LateUpdate()
    {
        var manager = GameplayManager.Instance;
        var boss = manager != null && !GameplayManager.MainMenu ? FightingBoss(manager) : null;
        if (boss != shown)
        {
            shown = boss;
            panel?.SetActive(boss != null);
            if (boss != null && nameText != null) nameText.Text = BossName();
        }
        if (boss != null && fill != null) fill.FillAmount = boss.maxArmor > 0 ? MathUtil.Clamp01((float)boss.armor / boss.maxArmor) : 0f;
        if (battleCamera == null) return;
        var goal = boss != null ? bossOffset : battleOffset;
        float k = 1f - MathF.Exp(-CameraEase * Time.DeltaTime);
        battleCamera.FollowOffset = Vector3.Lerp(battleCamera.FollowOffset, goal, k);
    }

    /// <summary>A living boss in its battle state, the first of the level's enemies.</summary>
    static BossController? FightingBoss(GameplayManager manager)
    {
        var list = manager.enemiesList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is BossController b && !b.death && b.state == State.Attack_2 && b.GameObject.ActiveInHierarchy) return b;
        return null;
    }

    /// <summary>The name of the boss of the player's endgame row, the row its statistics come from.</summary>
    static string BossName()
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return "";
        return data.GetBossDataConfig(data.userData.CurrentEndgameID)?.Name ?? "";
    }
}
