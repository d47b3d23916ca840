using System.Text.Json;
using System.Text.Json.Serialization;

namespace Troopway.Content;

/// <summary>Reads an enum only by its name in camel case ("movingObstacles"), never by number.</summary>
internal sealed class NamedEnumConverter<T>() : JsonStringEnumConverter<T>(JsonNamingPolicy.CamelCase, allowIntegerValues: false) where T : struct, Enum;
