using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// The bubble over the running crowd with its head count, and the "+N" that pops above it when recruits join, so the
/// player sees at a glance how big the army is and what a group just brought.
/// </summary>
public sealed class CrowdCounter : Component
{
    /// <summary>World height of the bubble above the crowd's feet.</summary>
    public const float Height = 3.4f;
    /// <summary>Seconds a "+N" shows; joins within it add up to one pop.</summary>
    public const float PopSeconds = 0.9f;
    /// <summary>World units the "+N" rises while it shows.</summary>
    public const float PopRise = 1.2f;
    const int CachedNumbers = 256;

    /// <summary>The bubble (count and plate), shown while the crowd runs.</summary>
    public GameObject? bubble;
    public UiText? countText;
    /// <summary>The "+N" label and its fading group.</summary>
    public UiText? popText;
    public CanvasGroup? popGroup;

    readonly string[] counts = new string[CachedNumbers];
    readonly string[] gains = new string[CachedNumbers];

    int shown = -1;
    int gain;
    float popTime = PopSeconds;
    Vector3 popBase;

    /// <summary>The head count the bubble shows, or −1 while it is hidden.</summary>
    public int Shown => shown;
    /// <summary>Recruits of the pop now showing, 0 when none shows.</summary>
    public int Gain => popTime < PopSeconds ? gain : 0;

    protected internal override void Start()
    {
        if (popText != null) popBase = popText.Transform.LocalPosition;
        Hide();
    }

    protected internal override void LateUpdate()
    {
        var manager = GameplayManager.Instance;
        if (manager == null || manager.mode != Mode.Run || GameplayManager.MainMenu || GameplayManager.EndGame || !CrowdCentre(manager, out int runners, out var centre))
        {
            Hide();
            return;
        }
        Transform.Position = centre + new Vector3(0f, Height, 0f);
        bubble?.SetActive(true);
        if (shown >= 0 && runners > shown)
        {
            // Joins while a pop shows add to it; after it faded a new one starts.
            gain = popTime < PopSeconds ? gain + runners - shown : runners - shown;
            popTime = 0f;
            if (popText != null) popText.Text = Number(gains, gain, '+');
        }
        if (runners != shown)
        {
            shown = runners;
            if (countText != null) countText.Text = Number(counts, runners, '\0');
        }
        AnimatePop();
    }

    void AnimatePop()
    {
        bool showing = popTime < PopSeconds;
        popText?.GameObject.SetActive(showing);
        if (!showing) return;
        popTime += Time.DeltaTime;
        float t = MathUtil.Clamp01(popTime / PopSeconds);
        if (popText != null)
        {
            // A quick swell, then it drifts up and fades.
            float swell = t < 0.15f ? 0.6f + t / 0.15f * 0.5f : 1.1f - (t - 0.15f) * 0.12f;
            popText.Transform.LocalScale = new Vector3(swell);
            popText.Transform.LocalPosition = popBase + new Vector3(0f, t * PopRise * 100f, 0f);
        }
        if (popGroup != null) popGroup.Alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
    }

    void Hide()
    {
        shown = -1;
        gain = 0;
        popTime = PopSeconds;
        bubble?.SetActive(false);
        popText?.GameObject.SetActive(false);
    }

    /// <summary>The running units and the middle of their footprint; false when none runs.</summary>
    static bool CrowdCentre(GameplayManager manager, out int runners, out Vector3 centre)
    {
        runners = 0;
        var sum = Vector3.Zero;
        float minX = float.MaxValue, maxX = float.MinValue;
        var list = manager.playersList;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.state != State.Run || !p.GameObject.ActiveInHierarchy) continue;
            var at = p.Transform.Position;
            sum += at;
            minX = MathF.Min(minX, at.X);
            maxX = MathF.Max(maxX, at.X);
            runners++;
        }
        centre = runners > 0 ? sum / runners : Vector3.Zero;
        if (runners > 0) centre.X = (minX + maxX) * 0.5f;
        return runners > 0;
    }

    /// <summary>The text of a number, made once per value (a frame's count change allocates nothing after the first).</summary>
    static string Number(string[] cache, int n, char prefix)
    {
        if (n < 0 || n >= cache.Length) return prefix == '\0' ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return cache[n] ??= prefix == '\0' ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
