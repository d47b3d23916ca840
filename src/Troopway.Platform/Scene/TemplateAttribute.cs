namespace Troopway.Platform;

/// <summary>
/// State of a behaviour that its template hands every instance, beyond its public fields and public auto-properties:
/// on a private field it is copied as it is; on a property it is copied through the setter, which builds from it
/// what the instance needs. Everything else of a new instance starts as its field initialisers make it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateAttribute : Attribute;
