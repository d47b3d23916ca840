using Troopway.Platform;

/// <summary>The merge board of the endgame.</summary>
public sealed class MergeController : Component
{
    public JetController? jetController;
}
