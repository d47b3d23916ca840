using Strider;
using troopway.managers;
using Troopway.Platform;

namespace troopway.controller;

/// <summary>Sits on a unit model with its hands and follows the profile's equipment notification.</summary>
public sealed class ItemController : Component
{
    public Transform? leftHand;
    public Transform? rightHand;
    public CharacterAnimator? characterAnimator;
    public int swordCurrentIndex = -1;
    public int shieldCurrentIndex = -1;
    public GameObject? currentSword;
    public GameObject? currentShield;

    DataManager? subscribed;
    Action? handler;

    protected internal override void Awake() => characterAnimator = GetComponent<CharacterAnimator>();

    protected internal override void OnEnable()
    {
        if (!DataManager.HasInstance) return;
        subscribed = DataManager.Instance;
        subscribed.UpdateStatCallback += handler ??= UpdateState;
    }

    protected internal override void OnDisable()
    {
        if (subscribed != null && handler != null) subscribed.UpdateStatCallback -= handler;
        subscribed = null;
    }

    /// <summary>Bought equipment is not shown on the models: the gear each level wears is part of the model.</summary>
    public void UpdateState() { }
}
