using System.Text.Json.Serialization;
using troopway.controller;
using troopway.util;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>
/// The authored files' JSON contracts: camel-case names, no unknown or repeated fields, every field a record needs
/// given, nulls only where a record allows them, enums by name and colours as "RRGGBB".
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false,
    AllowOutOfOrderMetadataProperties = true,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    Converters = new[]
    {
        typeof(HexColorConverter), typeof(FloatRangeConverter), typeof(NamedEnumConverter<ModuleKind>),
        typeof(NamedEnumConverter<PrimitiveShape>), typeof(NamedEnumConverter<ParticleSystem.EmissionShape>),
    })]
[JsonSerializable(typeof(CatalogueFile))]
[JsonSerializable(typeof(PieceKindTable))]
[JsonSerializable(typeof(ModuleFile))]
[JsonSerializable(typeof(TrackPiece))]
[JsonSerializable(typeof(EndgameMapData))]
[JsonSerializable(typeof(CastleData))]
[JsonSerializable(typeof(List<EndgameThemeData>))]
[JsonSerializable(typeof(EffectFile))]
[JsonSerializable(typeof(EffectData))]
[JsonSerializable(typeof(List<LocalizationEntry>))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
internal sealed partial class AuthoredJsonContext : JsonSerializerContext;
