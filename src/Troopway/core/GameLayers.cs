using Troopway.Platform;

namespace troopway.util;

/// <summary>
/// The game's layers and the pairs of them that never touch, in one table; <see cref="Apply"/> sets both on an engine
/// once, at start-up.
/// </summary>
public static class GameLayers
{
    /// <summary>The castle walker's layer: it passes through units.</summary>
    public const int IgnoreCollision = 6;
    /// <summary>Every unit's capsule and volumes.</summary>
    public const int Unit = 8;
    /// <summary>The pick volumes of the merge board's cells.</summary>
    public const int MergeGrid = 9;
    /// <summary>The jet's tap volume.</summary>
    public const int Jet = 10;
    /// <summary>A recruit volume past the run: it pairs with nothing.</summary>
    public const int RestingVolume = 11;
    /// <summary>The gift boxes' tap volumes: only the finger's ray finds them.</summary>
    public const int GiftBox = 12;

    /// <summary>Stands for every layer in <see cref="Apart"/>.</summary>
    const int Every = -1;

    static readonly (int Layer, string Name)[] Names =
    {
        (IgnoreCollision, "IgnoreCollision"),
        (Unit, "Unit"),
        (MergeGrid, "MergeGrid"),
        (Jet, "Jet"),
        (RestingVolume, "RestingVolume"),
        (GiftBox, "GiftBox"),
    };

    /// <summary>Layers that neither collide nor raise triggers with each other.</summary>
    static readonly (int A, int B)[] Apart =
    {
        (IgnoreCollision, Unit),
        (MergeGrid, Unit),
        (Jet, Unit),
        (RestingVolume, Every),
        (GiftBox, Every),
    };

    public static void Apply(Engine engine)
    {
        foreach (var (layer, name) in Names) Layers.Define(layer, name);
        foreach (var (a, b) in Apart)
        {
            if (b != Every)
            {
                engine.Physics.IgnoreLayerCollision(a, b);
                continue;
            }
            for (int layer = 0; layer < 32; layer++) engine.Physics.IgnoreLayerCollision(a, layer);
        }
    }
}
