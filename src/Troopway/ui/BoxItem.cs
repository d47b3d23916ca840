using System.Numerics;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>One box of the key chest: it wobbles while closed and opens for a key, paying a random amount of gold.</summary>
public sealed class BoxItem : Component
{
    /// <summary>The gold a box pays, and the last roll (of 1 to 100) that pays it.</summary>
    public static readonly (int Gold, int UpToRoll)[] GoldTable = { (50, 49), (100, 69), (150, 79), (200, 89), (250, 96), (400, 100) };
    public const float RewardStartScale = 0.5f;
    public const float RewardSeconds = 0.3f;
    public static readonly Vector3 RewardScale = new(0.75f, 0.75f, 1f);

    /// <summary>The idle wobble of the closed box.</summary>
    public ClipPlayer? anim;
    /// <summary>The gold label, hidden until the box opens.</summary>
    public GameObject? reward;
    public UiText? rewardText;
    public UiImage? icon;
    public Sprite? close;
    public Sprite? open;
    public bool opened;

    public bool Opened => opened;
    /// <summary>Gold the box paid, 0 while closed.</summary>
    public int Paid { get; private set; }

    protected internal override void Start()
    {
        opened = false;
        Paid = 0;
        if (icon != null) icon.Sprite = close;
        if (reward != null) reward.Transform.LocalScale = new Vector3(RewardStartScale);
        anim?.Play();
    }

    /// <summary>The box's button: opens it when a key is there to spend.</summary>
    public void Open()
    {
        var screen = RewardScreen.Instance;
        if (opened || screen == null || !screen.CanOpen()) return;
        anim?.Stop();
        opened = true;
        int gold = GetRandGold();
        Paid = gold;
        if (rewardText != null) rewardText.Text = "+" + gold;
        if (icon != null) icon.Sprite = open;
        if (reward != null)
        {
            reward.SetActive(true);
            Tweens.Kill(reward.Transform);
            reward.Transform.TweenScale(RewardScale, RewardSeconds);
        }
        // The gold and the key it cost reach the save together.
        using (Engine.Store.BeginBatch())
        {
            DataManager.InstanceOrNull?.AddGold(gold);
            screen.OpenBox();
        }
        var camera = Engine.Cameras.Main;
        EffectManager.Instance?.SpawnOpenBoxSound(camera != null ? camera.Transform.Position : Vector3.Zero);
    }

    /// <summary>A draw of the gold table: 50 (49 %), 100 (20 %), 150 (10 %), 200 (10 %), 250 (7 %) or 400 (4 %).</summary>
    public int GetRandGold() => GoldFor(Engine.Random.Range(1, 101));

    /// <summary>The gold of a roll from 1 to 100.</summary>
    public static int GoldFor(int roll)
    {
        foreach (var (gold, upTo) in GoldTable)
            if (roll <= upTo) return gold;
        return GoldTable[^1].Gold;
    }
}
