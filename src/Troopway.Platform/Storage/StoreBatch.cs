namespace Troopway.Platform.Storage;

/// <summary>
/// A change of several writes under way: while it is open the store's file is not written, so the change reaches it
/// whole. Begun by <see cref="KeyValueStore.BeginBatch"/>, ended by disposing it (a <c>using</c> scope), once.
/// </summary>
public readonly struct StoreBatch : IDisposable
{
    readonly KeyValueStore? store;

    internal StoreBatch(KeyValueStore store) => this.store = store;

    public void Dispose() => store?.EndBatch();
}
