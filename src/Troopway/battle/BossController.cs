using System.Numerics;
using Strider;
using troopway.managers;
using troopway.util;
using Troopway.Platform;

namespace troopway.controller;

/// <summary>
/// The big single opponent of boss castles and endgame platforms. Its armour is kept in the profile across attempts;
/// in a battle (Attack_2) it walks up to the nearest player unit and strikes an area around it, hitting up to
/// <see cref="totalDamage"/> units: a hammer blow lands at once, a magic blow drops a missile on each victim.
/// </summary>
public partial class BossController : Controller
{
    public BossType bossType;
    /// <summary>Striking reach, compared with the squared distance to the target.</summary>
    public float radiusToAttack = 9f;
    /// <summary>Radius of the blow's area around the target.</summary>
    public float radiusDamage = 3f;
    /// <summary>Most player units one blow can hit.</summary>
    public int totalDamage = 2;
    public PlayerController? target;
    /// <summary>Full armour of the boss's row, the health bar's full scale.</summary>
    public long maxArmor;

    bool started;

    static GameConfig? Config => DataManager.InstanceOrNull?.gameConfig;

    /// <summary>The animation driver of the boss's own model.</summary>
    public CharacterAnimator? CharacterAnim => Character?.CharacterAnim;

    protected internal override void Start()
    {
        started = true;
        death = false;
        GameplayManager.Instance?.AddEnemy(this);
        LoadData();
    }

    protected internal override void OnEnable()
    {
        if (!started) return;
        // A boss handed out again by the spawner after it fell comes back whole, with the armour the profile keeps.
        if (death)
        {
            death = false;
            target = null;
            LoadData();
        }
        GameplayManager.Instance?.AddEnemy(this);
    }

    /// <summary>Strength from the row of the player's current endgame, armour from the profile, the bar full and hidden.</summary>
    public void LoadData()
    {
        var data = DataManager.InstanceOrNull;
        if (data != null)
        {
            int endgame = data.userData.CurrentEndgameID;
            var row = data.GetBossDataConfig(endgame);
            if (row == null) Log.Warning($"Boss '{Name}': no boss statistics for endgame {endgame}; it fights with 0.");
            float strength = data.BossStrength;
            maxArmor = DataManager.Scaled(row?.Hp ?? 0, strength);
            armor = data.GetCurrentBossArmor(maxArmor);
            damage = DataManager.Scaled(row?.Attack ?? 0, strength);
        }
        else armor = maxArmor;
        characterProcessBar ??= GetComponentInChildren<CharacterProcessBar>(includeInactive: true);
        characterProcessBar?.Init(maxArmor, false);
    }

    public override void Init() { }

    // ---- every frame ----

    public override void OnCharacterUpdate()
    {
        if (death) return;
        if (GameplayManager.EndGame || GameplayManager.MainMenu || state != State.Attack_2)
        {
            // Out of battle it stands still, and a swing under way when the level ended is not finished.
            Stand();
            return;
        }
        // A fallen target's spot is struck while units stand within the blow's reach of it; with none there the boss
        // turns to the nearest unit, or it would strike the empty spot for ever (fallen units are hidden, not destroyed).
        if (target == null || target.IsDestroyed || (target.death && !AnyoneNear(target.Transform.Position)))
            target = GameplayManager.Instance?.GetClosestPlayer(Transform.Position) as PlayerController;
        var anim = CharacterAnim;
        if (target != null)
        {
            var delta = target.Transform.Position - Transform.Position;
            if (delta.LengthSquared() < radiusToAttack)
            {
                anim?.BeginAttack();
                Character.SetMovementInput(Vector3.Zero);
                Face(delta);
                return;
            }
            Character.SetMovementInput(WayTowards(target.Transform.Position));
        }
        else Character.SetMovementInput(Vector3.Zero);
        anim?.EndAttack();
    }

    bool AnyoneNear(Vector3 spot)
    {
        var players = GameplayManager.Instance?.playersList;
        if (players == null) return false;
        float reachSq = radiusDamage * radiusDamage;
        for (int i = 0; i < players.Count; i++)
            if (Vector3.DistanceSquared(players[i].Transform.Position, spot) < reachSq) return true;
        return false;
    }

    void Stand()
    {
        Character?.SetMovementInput(Vector3.Zero);
        CharacterAnim?.EndAttack();
    }

    // Standing to strike, it still turns to the one it strikes.
    void Face(Vector3 delta)
    {
        delta.Y = 0f;
        if (delta.LengthSquared() > 0.0001f) Character.OrientToTargetRotation(Vector3.Normalize(delta));
    }

    public override void OnCharacterFixedUpdate() { }

    // ---- fighting ----

    public override void Attack() { }

    public override void TakeDamage() => Blow();

    /// <summary>The hit moment of the boss's own attack animation.</summary>
    public void OnAttackEvent() => Blow();

    /// <summary>Hits up to <see cref="totalDamage"/> player units within <see cref="radiusDamage"/> of the target's spot.</summary>
    void Blow()
    {
        if (GameplayManager.EndGame || target == null || target.IsDestroyed) return;
        var manager = GameplayManager.Instance;
        if (manager == null) return;
        var victims = manager.GetAllPlayerInRadius(target.Transform.Position, radiusDamage, totalDamage);
        for (int i = 0; i < victims.Count; i++)
        {
            var victim = victims[i];
            switch (bossType)
            {
                case BossType.Hammer:
                    victim.ReceiveDamage(damage);
                    break;
                case BossType.Magic:
                    SendMissile(victim);
                    break;
            }
        }
    }

    void SendMissile(Controller victim)
    {
        var missile = GetMissile();
        if (missile == null) return;
        missile.Fire(victim.Transform.Position, () => MissileLanded(victim));
    }

    // A missile that lands after its boss fell does nothing.
    void MissileLanded(Controller victim)
    {
        if (death || IsDestroyed || victim.IsDestroyed) return;
        victim.ReceiveDamage(damage);
    }

    /// <summary>An active missile: the oldest pooled one, else a new copy of the configuration's missile.</summary>
    public MissileFire? GetMissile()
    {
        var missile = ObjectPool.Get<MissileFire>(typeof(MissileFire));
        if (missile == null)
        {
            var template = Config?.missileFire;
            if (template == null)
            {
                Log.Warning($"Boss '{Name}': the configuration has no missile; the magic blow is lost.");
                return null;
            }
            var copy = GameObject.Instantiate(TemplateObject(template));
            missile = copy.GetComponent<MissileFire>();
            if (missile == null)
            {
                Log.Warning($"Missile template '{copy.Name}' carries no MissileFire.");
                GameObject.Destroy(copy);
                return null;
            }
        }
        missile.GameObject.SetActive(true);
        return missile;
    }

    // The configuration may hold the missile as its object or as its component.
    static GameObject TemplateObject(GameObject template) => template;
    static GameObject TemplateObject(Component template) => template.GameObject;

    public override void ReceiveDamage(long damage)
    {
        if (death) return;
        GameplayManager.Instance?.NoteBlow();
        var effects = EffectManager.Instance;
        var pos = Transform.Position;
        effects?.SpawnHitEffect(Util.SetY(pos, 3f));
        // The bar jumps to the armour before the blow and slides down to what is left, as every unit's bar does.
        characterProcessBar?.Show(armor);
        effects?.SpawnHitSound(pos);
        long left = armor - damage;
        armor = Math.Max(left, 0);
        characterProcessBar?.SetValue(armor);
        if (left <= 0) Death();
        DataManager.InstanceOrNull?.SetCurrentBossArmor(armor);
    }

    public override void Death()
    {
        if (death) return;
        var effects = EffectManager.Instance;
        var pos = Transform.Position;
        effects?.SpawnDeathSound(pos);
        var colors = Config?.playerColors;
        effects?.SpawnEnemyBloodEffect(pos, colors != null && id >= 0 && id < colors.Count ? colors[id] : Color.Red);
        GameObject.SetActive(false);
        death = true;
        GameplayManager.Instance?.RemoveEnemy(this);
        GameplayManager.RaiseBossDeath(this);
    }

    public override void Win() => CharacterAnim?.Win();

    /// <summary>The motor takes the boss's animator from the boss's own model; there is nothing to load.</summary>
    public override CharacterAnimator LoadCharacter() =>
        GetComponentInChildren<CharacterAnimator>(includeInactive: true)
        ?? throw new InvalidOperationException($"Boss '{Name}' has no model with a CharacterAnimator.");

    // ---- rockets ----

    public override void SpawnRocket(JetRocketController rocketPrefab, Transform firePoint)
    {
        if (target == null) return;
        GetRocket(rocketPrefab)?.Launch(firePoint, target, damage);
    }

    /// <summary>A hidden rocket: the oldest pooled one, else a new copy of the template.</summary>
    public JetRocketController? GetRocket(JetRocketController rocketPrefab) => JetRocketController.Take(rocketPrefab);
}
