namespace troopway.controller;

/// <summary>
/// The table of piece kinds (assets/modules/pieces.json): every kind a module may place and every part of a piece,
/// with their fields and defaults. The module reader fills defaults from it, and the module format's piece table is
/// written from it.
/// </summary>
public sealed record PieceKindTable(IReadOnlyList<PieceKindData> Pieces, IReadOnlyList<PieceKindData> Parts)
{
    public PieceKindData? Piece(string kind) => Find(Pieces, kind);
    public PieceKindData? Part(string kind) => Find(Parts, kind);

    static PieceKindData? Find(IReadOnlyList<PieceKindData> list, string kind)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Kind == kind) return list[i];
        return null;
    }
}
