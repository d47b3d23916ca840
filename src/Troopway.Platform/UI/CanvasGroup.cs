namespace Troopway.Platform.UI;

/// <summary>Fades a whole subtree (alpha multiplies every graphic below) and can switch off its buttons or let the pointer through.</summary>
public sealed class CanvasGroup : Component
{
    [Template] float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = MathUtil.Clamp01(value); }
    /// <summary>When false, buttons below do not react (they still block the pointer).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, the pointer passes through everything below to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When true, groups above this one are not applied to this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
