using Troopway.Platform;

namespace troopway.controller;

/// <summary>Marks an object for the joining logic of the units; it carries no data and does nothing by itself.</summary>
public sealed class JoinControls : Component
{
}
