using troopway.managers;
using Troopway.Platform;

/// <summary>The endgame map at the end of the track: board, formation and platform chain.</summary>
public sealed class EndgameController : Component
{
    public MergeController? mergeController;
    /// <summary>Platform reached when the level began, and after this level's wins; the end-of-level skin panel reads them.</summary>
    public int fromIndex { get; set; }
    public int toIndex { get; set; }
    /// <summary>Number of platforms of this map.</summary>
    public int maxIndex { get; set; }
    /// <summary>The hero skin that completing this endgame leads to.</summary>
    public int currentId { get; set; }

    protected internal override void Awake()
    {
        var manager = GameplayManager.Instance;
        if (manager != null) manager.endgame = this;
        if (!DataManager.HasInstance) return;
        var profile = DataManager.Instance.userData;
        fromIndex = toIndex = profile.CurrentPlatformID;
        currentId = profile.CurrentSkinId + 1;
    }

    /// <summary>The ready button's release of the army; the formation fills this in.</summary>
    public void SetFormation() { }
}
