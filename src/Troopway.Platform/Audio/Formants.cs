namespace Troopway.Platform.Audio;

/// <summary>The three resonances (Hz) that make a voiced sound read as a given vowel.</summary>
public readonly record struct Formants(float F1, float F2, float F3)
{
    public static readonly Formants A = new(800f, 1200f, 2500f);
    public static readonly Formants E = new(530f, 1850f, 2500f);
    public static readonly Formants I = new(300f, 2300f, 3000f);
    public static readonly Formants O = new(500f, 900f, 2400f);
    public static readonly Formants U = new(320f, 800f, 2300f);
}
