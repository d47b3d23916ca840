using Troopway.Platform;

namespace Troopway.Content;

/// <summary>The parts of a built jet the game aims and fires from.</summary>
public sealed record JetModel(Transform Root, Transform LeftFirePoint, Transform RightFirePoint);
