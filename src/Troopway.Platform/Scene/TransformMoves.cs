namespace Troopway.Platform;

/// <summary>
/// Counts the moves of one engine's transforms: a transform that has checked its world form since the last move
/// anywhere needs no walk up its parents, so a frame's reads of hundreds of parts of one figure redo the chain once.
/// </summary>
internal sealed class TransformMoves
{
    public long Count;
    /// <summary>Bumped by every physics sync: colliders told of a move since the last one are still waiting for the next.</summary>
    public long Syncs;
}
