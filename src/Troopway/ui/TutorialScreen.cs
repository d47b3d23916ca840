using troopway.managers;
using Troopway.Platform;

namespace troopway.ui;

/// <summary>The upgrade tutorial of the second level: the screen dims, a hand points, and the button to press stands lifted above the dimming.</summary>
public sealed class TutorialScreen : Component
{
    /// <summary>The button to lift.</summary>
    public Transform? buttonTarget;
    /// <summary>The parent the button had when the tutorial started.</summary>
    public Transform? originTransform;
    /// <summary>The pointing hand, kept drawn over the lifted button.</summary>
    public Transform? hand;

    LiftedButton lifted;

    protected internal override void Start()
    {
        if (buttonTarget == null) return;
        originTransform = lifted.Lift(buttonTarget, Transform);
        hand?.SetAsLastSibling();
    }

    /// <summary>Gives the button back to where it came from.</summary>
    public void Refesh()
    {
        if (buttonTarget != null) lifted.Return(buttonTarget, originTransform);
    }

    public void OnClick()
    {
        var data = DataManager.InstanceOrNull;
        if (data != null && data.userData.tut) UIManager.Instance?.OffTut();
    }
}
