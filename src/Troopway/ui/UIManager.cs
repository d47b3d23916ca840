using troopway.ui;
using Troopway.Platform;

namespace troopway.managers;

/// <summary>Owns every screen of the gameplay scene and switches between the screen states of a level.</summary>
public sealed class UIManager : Component
{
    // One game per thread: tests run several side by side.
    [ThreadStatic] static UIManager? instance;
    public static UIManager? Instance { get => instance; private set => instance = value; }
    public TopbarIngame? topbar;
    public GameObject? nextLevel;

    /// <summary>The last outcome handed over (tests read it).</summary>
    public (bool isWin, int reward)? LastOutcome { get; private set; }

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void EndGameInter(bool isWin, int reward) => LastOutcome = (isWin, reward);

    /// <summary>Shows the collection popup when the profile says one is pending.</summary>
    public void OpenCollectionPopup() { }
}
