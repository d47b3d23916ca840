using System.Text.Json.Nodes;

namespace Troopway.Content;

/// <summary>assets/effects/effects.json as written: the values an emitter takes when it leaves a field out, and the effects.</summary>
internal sealed record EffectFile(JsonObject Defaults, List<JsonNode?> Effects);
