using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;

namespace troopway.controller;

/// <summary>
/// The king of a castle: a figure that leaps down from his dais onto the battlements and then stands there. He wears
/// the configuration's king skin, cannot be hurt, does not fight and is never registered as an enemy.
/// </summary>
public sealed class KingController : Controller
{
    /// <summary>The king's robe, crown and legs, recoloured with the configuration's king skin at start.</summary>
    public FigureSkin? skinnedMeshRenderer;
    public Vector3 moveDir = new(0f, 0f, -0.7f);
    /// <summary>Shortest time the leap lasts; after it the king stops as soon as he is on the ground.</summary>
    public float time = 0.5f;

    CharacterAnimator? model;

    protected internal override void Start()
    {
        var texture = DataManager.InstanceOrNull?.gameConfig?.enemyTexture;
        if (texture != null && skinnedMeshRenderer != null) skinnedMeshRenderer.SetBaseTexture(texture);
        model = GetComponentInChildren<CharacterAnimator>(includeInactive: true);
        Character.SetJumpInput(true);
        model?.SetFalling(true);
    }

    public override void OnCharacterUpdate()
    {
        time = MathF.Max(time - Time.DeltaTime, 0f);
        if (time <= 0f && Character.IsGrounded && Character._jumpInput)
        {
            Character.SetJumpInput(false);
            moveDir = Vector3.Zero;
            model?.SetFalling(false);
        }
        Character.SetMovementInput(moveDir);
    }

    /// <summary>The king comes with his own model; he never loads another.</summary>
    public override CharacterAnimator LoadCharacter() =>
        GetComponentInChildren<CharacterAnimator>(includeInactive: true)
        ?? throw new InvalidOperationException($"King '{Name}' has no model with a CharacterAnimator.");

    public override void Init() { }
    public override void OnCharacterFixedUpdate() { }
    public override void Attack() { }
    public override void Death() { }
    public override void TakeDamage() { }
    public override void ReceiveDamage(long damage) { }
    public override void Win() { }
    public override void SpawnRocket(JetRocketController rocketPrefab, Transform firePoint) { }
}
