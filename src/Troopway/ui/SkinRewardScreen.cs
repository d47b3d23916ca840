using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>The progress toward the next hero: the hero's picture fills from the progress before the level to the progress after it.</summary>
public sealed class SkinRewardScreen : Component
{
    public const float HoldSeconds = 1.5f;
    public const float FillSeconds = 1.5f;

    public UiImage? process;
    public UiImage? processBg;
    public UiText? processText;
    public int id;
    public int from;
    public int to;
    public int max;

    // The percentages' captions, made with the screen: the fill counts up without making a string a step.
    readonly string[] captions = MakeCaptions();

    float shown;
    int shownPercent = -1;
    // The fill starts after its hold here rather than in a sequence, so the screen coming up starts nothing new.
    bool holding;
    float fillAt;
    Func<float>? readShown;
    Action<float>? writeShown;

    /// <summary>The fill shown now, 0 to 1.</summary>
    public float Shown => shown;

    public void Load(int _id, int _from, int _to, int _max)
    {
        to = Math.Max(_to, 0);
        max = _max;
        id = _id;
        from = Math.Max(_from, 0);
    }

    /// <summary>Share of <paramref name="value"/> in the full scale; an endgame without platforms has nothing left to win and shows full.</summary>
    public float Fraction(int value) => max <= 0 ? 1f : MathUtil.Clamp01(value / (float)max);

    /// <summary>The caption of a fill: its percentage rounded half to even, then "%".</summary>
    public static string Percent(float fill) => PercentOf(fill) + "%";

    string Caption(int percent) => percent >= 0 && percent < captions.Length ? captions[percent] : percent + "%";

    static string[] MakeCaptions()
    {
        var captions = new string[101];
        for (int i = 0; i < captions.Length; i++) captions[i] = i + "%";
        return captions;
    }

    static int PercentOf(float fill) => (int)MathF.Round(fill * 100f, MidpointRounding.ToEven);

    protected internal override void OnEnable()
    {
        shownPercent = -1;
        var picture = Picture();
        if (processBg != null) processBg.Sprite = picture;
        if (process != null) process.Sprite = picture;
        Show(Fraction(from));
        holding = true;
        fillAt = Engine.Time.Time + HoldSeconds;
    }

    protected internal override void Update()
    {
        if (!holding || Engine.Time.Time < fillAt - 1e-5f) return;
        holding = false;
        Tweens.To(readShown ??= () => shown, writeShown ??= Show, Fraction(to), FillSeconds).SetEase(Ease.Linear).SetTarget(this);
    }

    // Hidden before the hold is over, the screen forgets the fill, as a sequence of it would stop.
    protected internal override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) holding = false;
    }

    void Show(float fill)
    {
        shown = fill;
        if (process != null) process.FillAmount = fill;
        int percent = PercentOf(fill);
        if (processText == null || percent == shownPercent) return;
        shownPercent = percent;
        processText.Text = Caption(percent);
    }

    Sprite Picture()
    {
        var icons = DataManager.InstanceOrNull?.gameConfig?.iconCharacters;
        var own = icons != null && id >= 0 && id < icons.Count ? icons[id] : null;
        return own ?? ScreenIcons.Hero;
    }
}
