namespace troopway.controller;

/// <summary>A trap a pressure plate starts: "spikes" rising from the floor or a "crusher" falling on it, striking every <see cref="Period"/> seconds.</summary>
public sealed record PlateTrapElement(string Kind, float X, float Z, float Width, float Depth, float Period);
