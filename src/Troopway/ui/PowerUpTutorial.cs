using troopway.ui;
using Troopway.Platform;

/// <summary>An overlay that lifts one button above its dimming layer, like the upgrade tutorial; the scene decides when it shows.</summary>
public sealed class PowerUpTutorial : Component
{
    /// <summary>The button to lift.</summary>
    public Transform? buttonTarget;
    /// <summary>The parent the button had when the overlay started.</summary>
    public Transform? originTransform;

    LiftedButton lifted;

    protected internal override void Start()
    {
        if (buttonTarget == null) return;
        originTransform = lifted.Lift(buttonTarget, Transform);
    }

    public void Refesh()
    {
        if (buttonTarget != null) lifted.Return(buttonTarget, originTransform);
    }

    public void OnClick() { }
}
