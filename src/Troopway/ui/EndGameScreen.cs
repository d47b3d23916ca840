using System.Collections;
using System.Globalization;
using System.Numerics;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// Closes every level: after a moment a victory or defeat panel fades in, the win counts its income bonus up, a
/// swinging arrow picks the video multiplier, and the player's choice pays, advances the level and moves on.
/// </summary>
public sealed class EndGameScreen : Component
{
    public const string ArrowClip = "multiplier_arrow";
    public const string RotateEvent = nameof(OnRotateEvent);
    public const float WinWait = 2f;
    public const float LoseWait = 0.5f;

    public int xN_ads = 3;
    public UiText? rewardTxt;
    public UiText? adRewardTxt;
    public CanvasGroup? canvasGroup;
    public GameObject? bg;
    public GameObject? rewardPopup;
    public GameObject? waitPopup;
    /// <summary>Plays the multiplier arrow; its clip raises <see cref="OnRotateEvent"/> as the arrow enters each zone.</summary>
    public ClipPlayer? animator;
    public SkinRewardScreen? skinReward;
    public GameObject? victory;
    public GameObject? lose;
    public int reward;
    /// <summary>The panel that pops in as it appears.</summary>
    public Transform? panel;
    /// <summary>The win's titles: the map cleared, or the progress kept when the army fell first.</summary>
    public GameObject? victoryTitle, savedTitle;
    /// <summary>The three stars over the title, lit by <see cref="LevelProgress.Stars"/>.</summary>
    public UiImage[] stars = Array.Empty<UiImage>();
    /// <summary>What a level that did not clear the map took: platforms and boss armour.</summary>
    public UiText? progressText;

    public const string PlatformsCaption = "platforms_taken";
    public const string BossArmourCaption = "boss_armour";
    static readonly Color LitStar = Color.White, DarkStar = new(0.16f, 0.2f, 0.3f, 0.9f);

    /// <summary>The progress the last win showed.</summary>
    public LevelProgress Progress { get; private set; }

    Action? showVictory, payOnce, payVideo;
    bool left;
    // The panel opens after its wait here rather than in a sequence, so the end screen coming up starts nothing new.
    bool opening, openingWin;
    float openAt;
    int openingReward;

    /// <summary>Outcome of the level on screen.</summary>
    public static bool isWin { get => Engine.State<LevelFlags>().IsWin; set => Engine.State<LevelFlags>().IsWin = value; }

    /// <summary>True once a continuation paid and moved on; later presses do nothing.</summary>
    public bool HasLeft => left;

    public void Show(bool _win, int _reward)
    {
        left = false;
        waitPopup?.SetActive(true);
        bg?.SetActive(false);
        rewardPopup?.SetActive(false);
        lose?.SetActive(false);
        victory?.SetActive(false);
        opening = true;
        openAt = Engine.Time.Time + (_win ? WinWait : LoseWait);
        openingWin = _win;
        openingReward = _reward;

        var endgame = GameplayManager.Instance?.endgame;
        if (skinReward == null) return;
        if (endgame != null && endgame.currentId <= 25)
        {
            skinReward.Load(endgame.currentId, endgame.fromIndex, endgame.toIndex, endgame.maxIndex);
            skinReward.GameObject.SetActive(true);
        }
        else skinReward.GameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        if (!opening || Engine.Time.Time < openAt - 1e-5f) return;
        opening = false;
        Open(openingWin, openingReward);
    }

    // Hidden with its object before the wait is over, the screen forgets the opening, as a sequence of it would stop.
    protected internal override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) opening = false;
    }

    void Open(bool _win, int _reward)
    {
        animator?.Play(ArrowClip, restart: true);
        waitPopup?.SetActive(false);
        bg?.SetActive(true);
        rewardPopup?.SetActive(true);
        if (canvasGroup != null)
        {
            var group = canvasGroup;
            Tweens.Kill(group);
            group.Alpha = 0f;
            Tweens.To(() => group.Alpha, v => group.Alpha = v, 1f, 1.5f).SetTarget(group);
        }
        if (panel != null)
        {
            Tweens.Kill(panel);
            panel.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            panel.TweenScale(Vector3.One, 0.45f).SetEase(Ease.OutBack);
        }
        isWin = _win;
        reward = _reward;
        if (!_win) ShowLose();
        else if ((DataManager.InstanceOrNull?.userData.CurrentLevel ?? 0) != 0) AdsController.Ensure().ShowInter(showVictory ??= ShowVictory, false);
        else ShowVictory();
    }

    /// <summary>The base amount of a win reward, before the income bonus is counted up.</summary>
    public int BaseAmount => reward - 150 * (DataManager.InstanceOrNull?.userData.GoldIncrease ?? 0) - 150;

    public void ShowVictory()
    {
        victory?.SetActive(true);
        lose?.SetActive(false);
        ShowProgress(LevelProgress.Of(GameplayManager.Instance));
        int start = BaseAmount;
        if (rewardTxt != null) rewardTxt.Text = "+" + start;
        if (adRewardTxt != null) adRewardTxt.Text = "+" + reward * xN_ads;
        StartCoroutine(Bonus());
    }

    /// <summary>A cleared map says victory with three stars; a fallen army says the progress is saved and what it took.</summary>
    public void ShowProgress(LevelProgress progress)
    {
        Progress = progress;
        victoryTitle?.SetActive(progress.Cleared);
        savedTitle?.SetActive(!progress.Cleared);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].Color = i < progress.Stars ? LitStar : DarkStar;
        if (progressText == null) return;
        progressText.GameObject.SetActive(!progress.Cleared);
        if (progress.Cleared) return;
        string text = AdCaptions.Text(Engine, PlatformsCaption) + " " + progress.PlatformsTaken.ToString(CultureInfo.InvariantCulture);
        if (progress.BossArmourWorn > 0)
            text += "   " + AdCaptions.Text(Engine, BossArmourCaption) + " -" + progress.BossArmourWorn.ToString(CultureInfo.InvariantCulture) + "%";
        progressText.Text = text;
    }

    public void ShowLose()
    {
        victory?.SetActive(false);
        lose?.SetActive(true);
        if (rewardTxt != null) rewardTxt.Text = "+" + reward;
    }

    public IEnumerator Bonus()
    {
        int start = BaseAmount;
        yield return new WaitForSeconds(1f);
        EffectManager.Instance?.SpawnCoinSound(Vector3.Zero);
        int value = start;
        Tweens.To(() => value, v =>
        {
            // Texts are rebuilt only when the number changes.
            if (v == value) return;
            value = v;
            if (rewardTxt != null) rewardTxt.Text = "+" + v;
        }, reward, 0.5f).SetTarget(this);
    }

    /// <summary>The arrow entered the zone of multiplier <paramref name="index"/>.</summary>
    public void OnRotateEvent(int index)
    {
        xN_ads = index;
        if (adRewardTxt != null) adRewardTxt.Text = "+" + index * reward;
    }

    protected internal override void OnAnimationEvent(string eventName)
    {
        if (eventName == RotateEvent && animator != null) OnRotateEvent(animator.CurrentEvent.IntParameter);
    }

    public void OnClick_Continue()
    {
        if (left) return;
        payOnce ??= () => Leave(reward);
        if ((DataManager.InstanceOrNull?.userData.CurrentLevel ?? 0) != 0) AdsController.Ensure().ShowInter(payOnce, false);
        else payOnce();
    }

    public void OnClick_Video()
    {
        if (left) return;
        AnalyticsManager.Send("rw_x3_money");
        AnalyticsManager.Instance?.PushBtnX3Event();
        payVideo ??= () => Leave(xN_ads * reward);
        AdsController.Ensure().OfferVideo(payVideo);
    }

    /// <summary>
    /// Advances after a win (and makes the bonus level due after every fifth), pays, then opens the key chest at exactly
    /// three keys or starts the next level.
    /// </summary>
    void Leave(int amount)
    {
        if (left || IsDestroyed) return;
        left = true;
        var data = DataManager.InstanceOrNull;
        if (data != null)
        {
            // The next level and its reward are one change: a crash never keeps the one without the other.
            using var change = Engine.Store.BeginBatch();
            // A bonus level is played between two levels: winning it moves the player on to no other level.
            if (isWin && GameplayManager.Instance?.mode != Mode.Canon)
            {
                int won = data.userData.CurrentLevel;
                data.TryUpLevel();
                // Replays of the table's last row move on to no new level and earn nothing more.
                if (data.userData.CurrentLevel != won) data.UpdateBonusLevel(won);
            }
            data.AddGold(amount);
        }
        if (data != null && data.userData.CurrentKeys == 3 && UIManager.Instance != null) UIManager.Instance.OnRewardEndgame();
        else UIManager.LoadNextLevel(Engine);
    }
}
