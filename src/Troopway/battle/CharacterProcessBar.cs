using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.UI;

/// <summary>
/// The health bar floating over a fighter: hidden until the unit is hit, shows the remaining armour as a fraction of
/// the full value, hides again two seconds after the last hit, and always faces the camera.
/// </summary>
public sealed class CharacterProcessBar : Component
{
    /// <summary>Seconds a hit keeps the bar on screen.</summary>
    public const float ShowSeconds = 2f;

    public UiProgressBar? progressBar;
    public UiRect? bar;
    // The unit builder gives each bar the game's side colours.
    public Color playerColor = Color.Blue;
    public Color enemyColor = Color.Red;
    public long mHealth;
    public Camera? mCamera;
    public float timeShow = ShowSeconds;

    Canvas? canvas;
    CameraFacing facing;

    public bool IsShown => progressBar != null && progressBar.IsShown;
    /// <summary>The fraction the bar is at or heading to.</summary>
    public float Value => progressBar?.Value ?? 0f;

    protected internal override void Awake()
    {
        mCamera = Engine.Cameras.Main;
        canvas = GetComponent<Canvas>();
    }

    /// <summary>Full value and colour of the unit's side; the bar starts full and hidden.</summary>
    public void Init(long mH, bool isPlayer)
    {
        mHealth = mH;
        SetColor(isPlayer);
        SetValue(mH);
        Hide();
    }

    /// <summary>Jumps to <paramref name="cH"/> at once and keeps the bar up for two seconds.</summary>
    public void Show(long cH)
    {
        if (progressBar == null) return;
        progressBar.SetValue(Ratio(cH), animate: false);
        progressBar.Show();
        if (canvas != null) canvas.Enabled = true;
        timeShow = ShowSeconds;
    }

    /// <summary>Slides the bar to <paramref name="cH"/>.</summary>
    public void SetValue(long cH) => progressBar?.SetValue(Ratio(cH));

    public void SetColor(bool isPlayer)
    {
        if (progressBar != null) progressBar.BarColor = isPlayer ? playerColor : enemyColor;
    }

    // A unit with no full value yet shows an empty bar rather than dividing by zero.
    float Ratio(long cH) => mHealth > 0 ? cH / (float)mHealth : 0f;

    protected internal override void LateUpdate()
    {
        if (bar != null && (bar.OffsetMin.X != 0f || bar.OffsetMax.X != 0f))
        {
            bar.OffsetMin = new Vector2(0f, bar.OffsetMin.Y);
            bar.OffsetMax = new Vector2(0f, bar.OffsetMax.Y);
        }
        var cam = mCamera ??= Engine.Cameras.Main;
        if (cam != null) facing.Face(Transform, cam);
        timeShow = MathF.Max(timeShow - Time.DeltaTime, 0f);
        if (timeShow <= 0f && IsShown) Hide();
    }

    // A hidden bar's canvas is switched off too, so a big battle lays out only the bars that show.
    void Hide()
    {
        progressBar?.Hide();
        if (canvas != null) canvas.Enabled = false;
    }
}
