using Troopway.Platform.UI;

namespace Troopway.Platform.Services;

/// <summary>
/// A rating card a game built in its own style under the prompt's canvas: the card that pops in, the five star
/// buttons left to right with the pictures that light up, and the "not now" button. The prompt wires them.
/// </summary>
public sealed record ReviewCardParts(UiRect Card, Button[] Stars, UiImage[] StarPictures, Button NotNow, Color StarOn, Color StarOff);
