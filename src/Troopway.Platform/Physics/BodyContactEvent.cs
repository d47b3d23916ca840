namespace Troopway.Platform.Physics;

/// <summary>A new contact of a body, held until every body has moved so callbacks see a settled step.</summary>
internal readonly record struct BodyContactEvent(Rigidbody Body, Collider BodyCollider, Collision Contact);
