using System.Collections;
using System.Globalization;
using System.Numerics;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Cameras;
using Troopway.Platform.Physics;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

/// <summary>
/// The gift a won platform drops beside its flag. It drops in, then counts down ten seconds under a bar; a tap opens
/// it (the first two ever for free, later ones through the gift offer), and an opened box pays gold and sends three
/// reinforcements to the army before it closes and goes back to its pool. An untapped box hides when the time is up.
/// </summary>
public sealed class GiftBoxController : Component
{
    /// <summary>Store key of the number of boxes opened for free.</summary>
    public const string FreeRewardKey = "FreeReward";
    /// <summary>Boxes opened at once, without the offer, on an installation.</summary>
    public const int FreeOpenings = 2;
    public const float AppearSeconds = 1.26f;
    public const float CountdownSeconds = 10f;
    public const float OpenSeconds = 1f;
    public const float PaySeconds = 1.5f;
    public const float CloseSeconds = 1f;
    public const float HideSeconds = 0.3f;
    public const int Reinforcements = 3;
    /// <summary>How high the gold amount floats, in world units (150 units of its canvas).</summary>
    public const float CoinTextRise = 1.5f;
    public const float CoinTextSeconds = 1.5f;
    /// <summary>Coins that fly from the opened box into the gold counter, leaving this long after the payment from this height over the box's origin.</summary>
    public const int FlyingCoins = 8;
    public const float FlyDelay = 0.4f;
    public const float FlyFromHeight = 0.2f;
    public const string OpenTrigger = "Open";
    public const string CloseTrigger = "Close";

    public Animator? animator;
    /// <summary>The tap volume; enabled only while the box may be tapped.</summary>
    public Collider? col;
    /// <summary>Layers the tap ray looks at.</summary>
    public int layers = 1 << GameLayers.GiftBox;
    /// <summary>A finger this close to the box on screen (pixels at a 960-pixel-high screen) taps it too.</summary>
    public float tapRadius = 70f;
    /// <summary>The coin burst of the opening.</summary>
    public Effect? coinFx;
    /// <summary>The burst of the tap that claims the box.</summary>
    public Effect? clickFx;
    /// <summary>The countdown above the box.</summary>
    public GameObject? canvas;
    public UiImage? fillbar;
    /// <summary>The floating gold amount: its grandparent is the group shown and hidden, its parent the node that floats up.</summary>
    public UiText? coinText;
    /// <summary>Shown when a tap offers the box for a video instead of opening it.</summary>
    public GameObject? videoAds;
    public Camera? cam;
    /// <summary>True once the box is closing or hiding.</summary>
    public bool closed;
    /// <summary>The player took the box: a tap opened it, or its offer is open. Spares it the countdown's hide.</summary>
    public bool clicked;

    bool opened, hiding;
    Func<float>? readFill;
    Action<float>? writeFill;
    Action? hideGroup, pooled;

    /// <summary>Boxes opened for free on this installation; only grows.</summary>
    public int FreeReward
    {
        get => Engine.Store.GetInt(FreeRewardKey, 0);
        set => Engine.Store.SetInt(FreeRewardKey, value);
    }

    /// <summary>True while the countdown runs and a tap would be taken.</summary>
    public bool CanTap => col != null && col.Enabled && !closed && !opened;

    /// <summary>True from the claim that opens the box.</summary>
    public bool IsOpened => opened;

    protected internal override void Awake()
    {
        cam = Engine.Cameras.Main;
        readFill = () => fillbar != null ? fillbar.FillAmount : 0f;
        writeFill = v => { if (fillbar != null) fillbar.FillAmount = v; };
        hideGroup = HideCoinGroup;
        pooled = BackToPool;
    }

    protected internal override void OnEnable()
    {
        videoAds?.SetActive(FreeReward > 1);
        HideCoinGroup();
        canvas?.SetActive(false);
        closed = false;
        clicked = false;
        opened = false;
        hiding = false;
        StartCoroutine(ie_enable());
    }

    protected internal override void Update()
    {
        var pointer = Engine.Pointer;
        if (!pointer.PressedThisFrame || pointer.Captured || !CanTap || ScreenTap.TakenByScreen(Engine)) return;
        if (!IsOnBox(pointer.Position)) return;
        clicked = true;
        if (FreeReward >= FreeOpenings)
        {
            OnClick();
            return;
        }
        FreeReward = FreeReward + 1;
        OnCallback(true);
    }

    /// <summary>True when <paramref name="screen"/> (pixels, origin bottom-left) lies on the box or close around it.</summary>
    public bool IsOnBox(Vector2 screen)
    {
        cam ??= Engine.Cameras.Main;
        return ScreenTap.Reaches(Engine, cam, screen, col, layers, tapRadius);
    }

    public IEnumerator ie_enable()
    {
        Engine.Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        if (col != null) col.Enabled = false;
        yield return new WaitForSeconds(AppearSeconds);

        if (col != null) col.Enabled = true;
        canvas?.SetActive(true);
        if (fillbar != null)
        {
            Engine.Tweens.Kill(fillbar);
            fillbar.FillAmount = 1f;
            Engine.Tweens.To(readFill!, writeFill!, 0f, CountdownSeconds).SetEase(Ease.Linear).SetTarget(fillbar);
        }
        yield return new WaitForSeconds(CountdownSeconds);

        // Taken in its last moments, the box is not hidden under the player: an opening runs to its end, and an open
        // offer waits for the player's choice (declining it clears the flag).
        while (clicked && !opened) yield return null;
        if (opened) yield break;
        Hide();
        CloseOffer();
    }

    /// <summary>Offers the box in the gift popup.</summary>
    public void OnClick()
    {
        var popup = UIManager.Instance?.boxPopup;
        if (popup == null || popup.IsDestroyed)
        {
            Log.Info("Gift box: no gift offer in this scene; the box keeps counting down.");
            clicked = false;
            return;
        }
        popup.giftBox = this;
        popup.Open();
    }

    /// <summary>The claim: the box opens. A box already opened, closing or put away takes no second claim.</summary>
    public void OnCallback(bool claim)
    {
        if (!claim || opened || closed || !GameObject.ActiveInHierarchy) return;
        opened = true;
        clicked = true;
        canvas?.SetActive(false);
        clickFx?.Restart();
        StartCoroutine(ie_open());
    }

    /// <summary>The offer was closed without a claim: the box counts on, and hides if its time is already up.</summary>
    public void OnOfferDeclined()
    {
        if (!opened) clicked = false;
    }

    /// <summary>Opens the box (for controls and animation events that open it directly).</summary>
    public void Open()
    {
        if (opened || closed || !GameObject.ActiveInHierarchy) return;
        StartCoroutine(ie_open());
    }

    public IEnumerator ie_open()
    {
        opened = true;
        var camera = Engine.Cameras.Main;
        var effects = EffectManager.Instance;
        if (camera != null) effects?.SpawnOpenBoxSound(camera.Transform.Position);
        if (col != null) col.Enabled = false;
        animator?.SetTrigger(OpenTrigger);
        yield return new WaitForSeconds(OpenSeconds);

        int gold = OpeningGold(Engine.Random, UIManager.Instance?.Cost ?? UIManager.DefaultCost);
        DataManager.InstanceOrNull?.AddGold(gold);
        ShowCoinText(gold);
        var at = Transform.Position;
        var endgame = GameplayManager.Instance?.endgame;
        if (endgame != null)
        {
            endgame.SpawnCharacters(at, Reinforcements);
            endgame.giftsOpened++;
        }
        coinFx?.Restart();
        // The amount rises first; then the coins leave the box for the counter.
        yield return new WaitForSeconds(FlyDelay);
        UIManager.Instance?.coinFly?.Fly(at + new Vector3(0f, FlyFromHeight, 0f), FlyingCoins);
        yield return new WaitForSeconds(PaySeconds - FlyDelay);

        Close();
    }

    /// <summary>Gold of an opening: ⌊cost / 3⌋ up to ⌊cost / 2⌋ − 1.</summary>
    public static int OpeningGold(GameRandom random, int cost) => random.Range(cost / 3, cost / 2);

    /// <summary>The amount floats up over the box with the coin sprite after it, then goes.</summary>
    public void ShowCoinText(int coin)
    {
        var camera = Engine.Cameras.Main;
        if (camera != null) EffectManager.Instance?.SpawnCoinSound(camera.Transform.Position);
        if (coinText == null) return;
        coinText.Text = coin.ToString(CultureInfo.InvariantCulture) + "<sprite=0>";
        var node = coinText.Transform.Parent;
        var group = node?.Parent;
        if (node == null || group == null) return;
        group.GameObject.SetActive(true);
        Engine.Tweens.Kill(node);
        node.LocalPosition = Vector3.Zero;
        node.TweenLocalMoveY(CoinTextRise, CoinTextSeconds).SetEase(Ease.OutQuad).OnComplete(hideGroup);
    }

    void HideCoinGroup() => coinText?.Transform.Parent?.Parent?.GameObject.SetActive(false);

    public void Close()
    {
        if (closed) return;
        StartCoroutine(ie_close());
    }

    public IEnumerator ie_close()
    {
        closed = true;
        if (col != null) col.Enabled = false;
        animator?.SetTrigger(CloseTrigger);
        yield return new WaitForSeconds(CloseSeconds);
        Hide();
    }

    /// <summary>Shrinks the box away, then puts it back in its pool.</summary>
    public void Hide()
    {
        closed = true;
        if (col != null) col.Enabled = false;
        if (hiding) return;
        hiding = true;
        Engine.Tweens.Kill(Transform);
        Transform.TweenScale(0f, HideSeconds).OnComplete(pooled);
    }

    void BackToPool()
    {
        ObjectPool.Set(typeof(GiftBoxController), this);
        GameObject.SetActive(false);
    }

    /// <summary>Closes the gift offer when it is this box's.</summary>
    void CloseOffer()
    {
        var popup = UIManager.Instance?.boxPopup;
        if (popup == null || popup.IsDestroyed || popup.giftBox != this || !popup.GameObject.ActiveSelf) return;
        popup.OnClick_Close();
    }

    /// <summary>A box from the type pool, else a new copy of <paramref name="template"/> under <paramref name="parent"/>; handed back inactive.</summary>
    public static GiftBoxController? Take(GiftBoxController template, Transform parent)
    {
        var box = ObjectPool.Get<GiftBoxController>(typeof(GiftBoxController));
        if (box != null) return box;
        var copy = GameObject.Instantiate(template.GameObject, parent);
        box = copy.GetComponent<GiftBoxController>();
        if (box == null) GameObject.Destroy(copy);
        return box;
    }
}
