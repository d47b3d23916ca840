using Orvane.UI;
using troopway.managers;
using Troopway.Platform;

namespace troopway.ui;

/// <summary>
/// The pause popup Escape opens: the game's time stands still while it shows; resume gives the time back, settings
/// opens the switches over it, quit ends the game with the save written.
/// </summary>
public sealed class PopupPause : BasePopup
{
    float scaleBefore = 1f;
    bool holding;

    /// <summary>True while the popup holds the game's time.</summary>
    public bool IsPausing => holding;

    public override void OnShow()
    {
        if (holding) return;
        holding = true;
        scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    public override void OnClose() => Release();

    protected internal override void OnDisable() => Release();

    void Release()
    {
        if (!holding) return;
        holding = false;
        Time.TimeScale = scaleBefore;
    }

    public void Resume() => OnClick_Close();

    public void Settings() => UIManager.Instance?.OpenSetting();

    public void Quit()
    {
        Log.Info("the player quit from the pause popup");
        Engine.QuitRequested = true;
    }
}
