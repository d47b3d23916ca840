using Troopway.Platform;
using Troopway.Platform.Animation;

/// <summary>
/// Sits on the jet's model next to its state machine: plays the call-in and the volley, and turns the volley's two
/// launch moments into rockets from the owning jet.
/// </summary>
public sealed class JetAnimator : Component
{
    public const string ActiveTrigger = "Active";
    public const string FireTrigger = "Fire";
    public const string FireLeftEvent = "Event_FireLeft";
    public const string FireRightEvent = "Event_FireRight";

    static readonly int ActiveId = Animator.StringToHash(ActiveTrigger);
    static readonly int FireId = Animator.StringToHash(FireTrigger);

    public Animator? animator;
    public JetController? jetController;

    public void Init(JetController jet)
    {
        jetController = jet;
        animator ??= GetComponent<Animator>();
        if (animator == null) Log.Warning($"Jet model '{Name}' has no animator; it will neither roll in nor fire.");
    }

    /// <summary>Back to the waiting pose with no trigger pending.</summary>
    public void Refresh() => animator?.Rebind();

    public void Active() => animator?.SetTrigger(ActiveId);

    public void Fire() => animator?.SetTrigger(FireId);

    public void Event_FireRight() => jetController?.SpawnRocket(true);

    public void Event_FireLeft() => jetController?.SpawnRocket(false);

    protected internal override void OnAnimationEvent(string eventName)
    {
        switch (eventName)
        {
            case FireLeftEvent: Event_FireLeft(); break;
            case FireRightEvent: Event_FireRight(); break;
        }
    }
}
