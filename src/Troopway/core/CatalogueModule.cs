using troopway.controller;

namespace troopway.util;

/// <summary>A track module of the catalogue: its entry (id, name, kind, half-length) and what stands on it.</summary>
public sealed record CatalogueModule(ModuleEntry Entry, ModuleData Data);
