using System.Text.Json.Nodes;

namespace Troopway.Content;

/// <summary>A track module file as written: its half-length and its pieces, each completed from its kind's defaults before it is read.</summary>
internal sealed record ModuleFile(float Length, List<JsonNode?>? Pieces = null);
