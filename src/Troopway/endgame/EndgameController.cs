using troopway.managers;
using Troopway.Platform;

/// <summary>The endgame map at the end of the track: board, formation and platform chain.</summary>
public sealed class EndgameController : Component
{
    public MergeController? mergeController;

    protected internal override void Awake()
    {
        var manager = GameplayManager.Instance;
        if (manager != null) manager.endgame = this;
    }
}
