using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// Coins that burst out of a point of the world on the screen and fly into the gold counter. The coin pictures are made
/// once by the builder and reused; a burst with every coin in the air takes over the oldest.
/// </summary>
public sealed class CoinFlyUI : Component
{
    public const float BurstSeconds = 0.3f;
    public const float FlySeconds = 0.55f;
    /// <summary>Seconds between two coins leaving the burst.</summary>
    public const float Stagger = 0.06f;
    public const float PunchScale = 1.25f;
    public const float PunchSeconds = 0.12f;

    /// <summary>How far (canvas units) the coins scatter before they fly.</summary>
    public float spread = 190f;
    /// <summary>The counter's coin they fly into; it jumps as each arrives.</summary>
    public UiRect? target;
    /// <summary>The coin pictures, children of this element, hidden while not flying.</summary>
    public List<UiRect> coins = new();

    Vector2[] from = Array.Empty<Vector2>(), burst = Array.Empty<Vector2>();
    float[] age = Array.Empty<float>(), delay = Array.Empty<float>();
    int next, live;
    UiRect? rect;

    /// <summary>Coins in the air now.</summary>
    public int Flying => live;

    protected internal override void Awake()
    {
        rect = GetComponent<UiRect>();
        int n = coins.Count;
        from = new Vector2[n];
        burst = new Vector2[n];
        age = new float[n];
        delay = new float[n];
        for (int i = 0; i < n; i++) coins[i].GameObject.SetActive(false);
        live = 0;
    }

    // A level's screens end with their coins; none is left half way when the layer shows again.
    protected internal override void OnDisable()
    {
        for (int i = 0; i < coins.Count; i++)
            if (!coins[i].IsDestroyed) coins[i].GameObject.SetActive(false);
        live = 0;
    }

    /// <summary>Sends <paramref name="count"/> coins from where <paramref name="world"/> shows on the screen; nothing when it is behind the camera.</summary>
    public void Fly(Vector3 world, int count)
    {
        var cam = Engine.Cameras.Main;
        if (cam == null || rect == null || coins.Count == 0 || !GameObject.ActiveInHierarchy) return;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= cam.NearClip) return;
        var start = rect.ScreenToLayout(new Vector2(s.X, s.Y)) - rect.Rect.Min;
        var random = Engine.Random;
        for (int k = 0; k < count; k++)
        {
            int i = next;
            next = (next + 1) % coins.Count;
            float angle = random.Range(0f, MathF.Tau);
            float reach = spread * random.Range(0.45f, 1f);
            from[i] = start;
            burst[i] = start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            age[i] = 0f;
            delay[i] = k * Stagger;
            var coin = coins[i];
            if (!coin.GameObject.ActiveSelf) live++;
            coin.AnchoredPosition = start;
            coin.Transform.LocalScale = new Vector3(0.4f);
            coin.GameObject.SetActive(true);
        }
    }

    protected internal override void Update()
    {
        if (live == 0 || rect == null) return;
        Vector2 goal = TargetPoint(rect);
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            if (!coin.GameObject.ActiveSelf) continue;
            age[i] += dt;
            float t = age[i];
            if (t < BurstSeconds)
            {
                float u = EaseFunctions.Evaluate(Ease.OutQuad, t / BurstSeconds);
                coin.AnchoredPosition = Vector2.Lerp(from[i], burst[i], u);
                coin.Transform.LocalScale = new Vector3(0.4f + 0.6f * u);
                continue;
            }
            float f = (t - BurstSeconds - delay[i]) / FlySeconds;
            if (f < 0f) continue;
            if (f >= 1f)
            {
                coin.GameObject.SetActive(false);
                live--;
                Punch();
                continue;
            }
            float v = EaseFunctions.Evaluate(Ease.InQuad, f);
            coin.AnchoredPosition = Vector2.Lerp(burst[i], goal, v);
            coin.Transform.LocalScale = new Vector3(1f - 0.35f * v);
        }
    }

    Vector2 TargetPoint(UiRect rect)
    {
        if (target == null || target.IsDestroyed || !target.GameObject.ActiveInHierarchy)
            return new Vector2(rect.Rect.Width, rect.Rect.Height) - new Vector2(120f, 100f);
        var r = target.ScreenRect;
        return rect.ScreenToLayout(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f)) - rect.Rect.Min;
    }

    void Punch()
    {
        if (target == null || target.IsDestroyed) return;
        var t = target.Transform;
        Engine.Tweens.Kill(t);
        t.LocalScale = new Vector3(PunchScale);
        t.TweenScale(1f, PunchSeconds);
    }
}
