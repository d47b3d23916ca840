using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// Where a control lifted above a tutorial's dimming layer came from: its parent, its place among its siblings and its
/// layout, so that giving it back puts it exactly where it was.
/// </summary>
public struct LiftedButton
{
    Transform? parent;
    int sibling;
    Vector2 anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition;

    /// <summary>Moves <paramref name="target"/> under <paramref name="overlay"/> (drawn last, so above the dimming) where it stands on screen.</summary>
    public Transform? Lift(Transform target, Transform overlay)
    {
        parent = target.Parent;
        sibling = target.SiblingIndex;
        var rect = target.GameObject.GetComponent<UiRect>();
        var over = overlay.GameObject.GetComponent<UiRect>();
        if (rect == null || over == null)
        {
            target.SetParent(overlay, worldPositionStays: true);
            return parent;
        }
        anchorMin = rect.AnchorMin; anchorMax = rect.AnchorMax; pivot = rect.Pivot;
        sizeDelta = rect.SizeDelta; anchoredPosition = rect.AnchoredPosition;
        rect.SetParentKeepingScreenRect(over);
        return parent;
    }

    /// <summary>Gives the control back to <paramref name="origin"/> with the layout it had there.</summary>
    public void Return(Transform target, Transform? origin)
    {
        if (origin == null || target.Parent == origin) return;
        target.SetParent(origin, worldPositionStays: origin != parent);
        if (origin != parent) return;
        target.SiblingIndex = sibling;
        var rect = target.GameObject.GetComponent<UiRect>();
        if (rect == null) return;
        rect.AnchorMin = anchorMin; rect.AnchorMax = anchorMax; rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta; rect.AnchoredPosition = anchoredPosition;
    }
}
