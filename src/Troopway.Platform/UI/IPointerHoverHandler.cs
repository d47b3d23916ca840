namespace Troopway.Platform.UI;

/// <summary>Called when the pointer comes over the element and when it leaves it.</summary>
public interface IPointerHoverHandler
{
    void OnPointerEnter(PointerEventData e);
    void OnPointerExit(PointerEventData e);
}
