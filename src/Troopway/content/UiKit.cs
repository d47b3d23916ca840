using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;
using troopway.ui;

namespace Troopway.Content;

/// <summary>Builders for the panels, labels and bars the game's screens are made of.</summary>
public static class UiKit
{
    public static UiImage Panel(UiRect parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 28f)
    {
        var rect = parent.CreateChild(name).Place(anchor, position, size);
        var image = rect.GameObject.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = corner;
        image.RaycastTarget = false;
        return image;
    }

    public static UiImage FullScreen(UiRect parent, string name, Color color)
    {
        var rect = parent.CreateChild(name).FillWindow();
        var image = rect.GameObject.AddComponent<UiImage>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static UiText Label(UiRect parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 6f)
    {
        var rect = parent.CreateChild(name).Place(anchor, position, size);
        var label = rect.GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.OutlineWidth = outline;
        label.OutlineColor = Palette.TextOutline;
        label.WrapLines = false;
        return label;
    }

    /// <summary>
    /// Gives the label the caption of <paramref name="key"/>: its <see cref="LocalizationText"/> writes the text of the
    /// device's language when the label first shows. The captions are the engine's, else the shipped ones.
    /// </summary>
    public static UiText Caption(UiText label, string key)
    {
        label.Text = "";
        var caption = label.GameObject.AddComponent<LocalizationText>();
        caption.textData = Captions(label.Engine)[key];
        return label;
    }

    public static LocalizationTable Captions(Engine engine) => engine.Services.Find<LocalizationTable>() ?? LocalizationReader.ReadDefault();

    /// <summary>A single-line label showing the caption of <paramref name="key"/>.</summary>
    public static UiText CaptionLabel(UiRect parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 6f) =>
        Caption(Label(parent, name, "", anchor, position, size, fontSize, color, alignment, outline), key);

    /// <summary>A horizontal bar: a dark rounded back and a fill image whose amount shows the value.</summary>
    public static UiImage FillBar(UiRect parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, out UiImage back)
    {
        back = Panel(parent, name, anchor, position, size, Palette.BarBack, size.Y * 0.5f);
        var fillRect = back.GameObject.GetComponent<UiRect>()!.CreateChild("fill").Stretch(8f);
        var image = fillRect.GameObject.AddComponent<UiImage>();
        image.Color = fill;
        image.CornerRadius = (size.Y - 16f) * 0.5f;
        image.FillMethod = ImageFillMethod.Horizontal;
        image.FillAmount = 0f;
        image.RaycastTarget = false;
        return image;
    }
}
