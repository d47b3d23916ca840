public sealed partial class MergeController
{
    /// <summary>One row of the board's cells, in the order units fill them.</summary>
    public sealed class Row
    {
        public List<MergeGrid> grids = new();
    }
}
