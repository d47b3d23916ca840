using Troopway.Platform;

namespace Troopway.Content;

/// <summary>The parts of a built cannon: the barrel that recoils and its muzzle where balls appear.</summary>
public sealed record CannonModel(Transform Root, Transform Barrel, Transform Muzzle);
