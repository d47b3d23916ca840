using Troopway.Platform;

namespace Troopway.Content;

/// <summary>The parts of a built gift box.</summary>
public sealed record GiftBoxModel(Transform Root, Transform Lid);
