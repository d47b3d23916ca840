using Troopway.Platform;

/// <summary>The merge board of the endgame.</summary>
public sealed class MergeController : Component
{
    public JetController? jetController;

    /// <summary>Bought units appearing on the board; the board fills this in.</summary>
    public void SpawnCharacters(int count) { }
}
