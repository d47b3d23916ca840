namespace Troopway.Content;

/// <summary>
/// One caption as assets/localization/captions.json writes it: its key and one text per language code. The twelve
/// languages a device can be given are required; <c>hi</c> and <c>zh</c>, never chosen, may be left out.
/// </summary>
internal sealed record LocalizationEntry(
    string Key, string En, string Vi, string Ko, string Ja, string Fr, string De, string Pt, string Ar, string Ru,
    string It, string Es, string Th, string? Hi = null, string? Zh = null)
{
    public LocalizationData ToData() => new()
    {
        key = Key, en = En, vi = Vi, ko = Ko, ja = Ja, fr = Fr, de = De, pt = Pt, hi = Hi ?? "", ar = Ar, ru = Ru,
        it = It, es = Es, zh = Zh ?? "", th = Th,
    };
}
