namespace Troopway.Platform.Services;

/// <summary>The language a device is set to, as a phone reports it; languages the game does not name are <see cref="Unknown"/>.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Arabic,
    Chinese,
    Czech,
    Dutch,
    French,
    German,
    Greek,
    Hebrew,
    Hindi,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Polish,
    Portuguese,
    Russian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
}
