using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Render;
using Troopway.Platform.Tween;

/// <summary>One cell of the merge board: holds one unit, takes drops and merges two units of the same level.</summary>
public sealed class MergeGrid : Component
{
    /// <summary>Shortest settle move onto a cell (a drop beside it, a unit already standing there).</summary>
    public const float SettleSeconds = 0.15f;
    /// <summary>Speed of a settle move over a longer way, and the longest it takes, so the board is soon ready.</summary>
    public const float SettleSpeed = 7f, MaxSettleSeconds = 0.7f;
    public const float ReturnSeconds = 0.2f;

    /// <summary>Highlight under a dragged unit; hidden when the cell wakes.</summary>
    public MeshRenderer? hl_mesh;
    /// <summary>Holder the unit is parented to; it is what follows the finger during a drag.</summary>
    public Transform? obj;

    /// <summary>The unit assigned to this cell, set before it has arrived.</summary>
    public GameObject? character { get; set; }
    /// <summary>A unit has settled here.</summary>
    public bool hasCharacter { get; set; }
    /// <summary>The settled unit's player component; its id is the unit's level.</summary>
    public PlayerController? playerController { get; set; }

    // Units parented here whose settle move has not ended: a drop or a purchase must not land a second level on them.
    // One that falls on the way never ends its move (a tween stops with its target), so only the living count.
    readonly List<GameObject> arrivals = new(2);
    int arrivingLevel;

    /// <summary>A unit is on its way onto this cell.</summary>
    public bool IsArriving => Arriving > 0;

    int Arriving
    {
        get
        {
            int n = 0;
            for (int i = 0; i < arrivals.Count; i++) if (Alive(arrivals[i])) n++;
            return n;
        }
    }

    static bool Alive(GameObject? unit) => unit != null && !unit.IsDestroyed && unit.ActiveInHierarchy;

    /// <summary>Level of the unit this cell holds or is receiving; -1 when the cell is free.</summary>
    public int OccupantLevel => hasCharacter && playerController != null ? playerController.id : IsArriving ? arrivingLevel : -1;

    /// <summary>No unit settled, none on its way and none walking here from the gathering (one that fell leaves it free).</summary>
    public bool IsFree => !hasCharacter && !IsArriving && !Alive(character);

    protected internal override void Awake() => HideHl();

    /// <summary>A unit of <paramref name="level"/> may be dropped here: the cell is free or holds the same level.</summary>
    public bool Accepts(int level) => IsFree || OccupantLevel == level;

    /// <summary>Seconds a unit takes to move <paramref name="distance"/> onto its cell: a run, within the shortest and longest move.</summary>
    public static float MoveSeconds(float distance) => Math.Clamp(distance / SettleSpeed, SettleSeconds, MaxSettleSeconds);

    /// <summary>A dropped or bought unit snaps onto this cell.</summary>
    public void AddCharacter(GameObject unit) => Take(unit, SettleSeconds);

    /// <summary>A gathered unit moves onto this cell in a time its distance sets, so one from afar does not leap; returns that time.</summary>
    public float MoveIn(GameObject unit)
    {
        float seconds = obj != null ? MoveSeconds(Vector3.Distance(unit.Transform.Position, obj.Position)) : SettleSeconds;
        Take(unit, seconds);
        return seconds;
    }

    void Take(GameObject unit, float seconds)
    {
        if (obj == null)
        {
            Log.Warning($"MergeGrid '{Name}' has no holder; the unit stays where it is.");
            return;
        }
        Engine.Tweens.Kill(obj);
        obj.LocalPosition = Vector3.Zero;
        var t = unit.Transform;
        Engine.Tweens.Kill(t);
        t.SetParent(obj, worldPositionStays: true);
        for (int i = arrivals.Count - 1; i >= 0; i--) if (!Alive(arrivals[i])) arrivals.RemoveAt(i);
        if (arrivals.Count == 0) arrivingLevel = LevelOf(unit);
        arrivals.Add(unit);
        t.TweenLocalMove(Vector3.Zero, seconds).SetEase(Ease.Linear).OnComplete(() => Settle(unit));
    }

    void Settle(GameObject unit)
    {
        arrivals.Remove(unit);
        if (hasCharacter)
        {
            Merge(unit);
            return;
        }
        hasCharacter = true;
        character = unit;
        unit.Transform.Rotation = Quaternion.Identity;
        playerController = unit.GetComponent<PlayerController>();
        // Settled units stand still on their cell instead of walking back to where they were gathered.
        if (playerController != null) playerController.freeTarget = Transform.Position;
    }

    public GameObject? RemoveCharacter()
    {
        var unit = character;
        if (hasCharacter && unit != null)
        {
            unit.Transform.SetParent(null, worldPositionStays: true);
            hasCharacter = false;
            character = null;
            playerController = null;
        }
        if (obj != null)
        {
            Engine.Tweens.Kill(obj);
            obj.LocalPosition = Vector3.Zero;
        }
        return unit;
    }

    /// <summary>A drop without a target: holder and unit glide back onto the cell.</summary>
    public void ResetToOrigin()
    {
        obj?.TweenLocalMove(Vector3.Zero, ReturnSeconds);
        character?.Transform.TweenLocalMove(Vector3.Zero, ReturnSeconds);
    }

    /// <summary>The incoming unit merges into the settled one, which goes up a level.</summary>
    public void Merge(GameObject unit)
    {
        var manager = GameplayManager.Instance;
        var incoming = unit.GetComponent<Controller>();
        if (incoming != null) manager?.RemovePlayer(incoming);
        var pos = Transform.Position;
        var effects = EffectManager.Instance;
        effects?.SpawnMergeEffect(pos);
        effects?.SpawnJumpEffect(pos);
        effects?.SpawnMergeSound(pos);
        unit.SetActive(false);
        if (playerController != null)
        {
            playerController.UpLevelMerge();
            // A little pop so the new level reads at a glance.
            var t = playerController.Transform;
            t.LocalScale = Vector3.One;
            t.TweenScale(1.25f, 0.12f).SetLoops(2, LoopType.Yoyo);
        }
        effects?.SpawnUpgradeSound();
        manager?.endgame?.mergeController?.HideMergeTut();
    }

    public void ShowHl() => SetHl(true);

    public void HideHl() => SetHl(false);

    void SetHl(bool on)
    {
        if (hl_mesh != null && hl_mesh.GameObject.ActiveSelf != on) hl_mesh.GameObject.SetActive(on);
    }

    static int LevelOf(GameObject unit) => unit.GetComponent<Controller>()?.id ?? -1;
}
