namespace Troopway.Platform.Physics;

/// <summary>The core every collider is reduced to: a point, a segment or a box, inflated by a radius.</summary>
internal enum ShapeKind : byte { Point, Segment, Box }
