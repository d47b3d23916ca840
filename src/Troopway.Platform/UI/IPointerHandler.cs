namespace Troopway.Platform.UI;

/// <summary>An element that takes the finger: press on it, release (wherever the finger then is) and moves while held.</summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEventData e);
    void OnPointerUp(PointerEventData e);
    void OnDrag(PointerEventData e);
}
