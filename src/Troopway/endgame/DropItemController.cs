using System.Globalization;
using System.Numerics;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Tween;

/// <summary>
/// A coin: jumps out to its landing spot, then flies to the nearest player unit (at once for run coins, when one comes
/// close for the others), shows its amount, pays its gold and goes back to its pool.
/// </summary>
public sealed class DropItemController : Component
{
    public const string DefaultPoolName = "drop_item";
    public const float JumpPower = 1.5f;
    public const int JumpCount = 3;
    public const float JumpSeconds = 1f;
    public const float FlySeconds = 0.25f;
    /// <summary>Squared distance within which a waiting coin goes to a unit.</summary>
    public const float PickUpReachSq = 30f;
    public const float AmountHeight = 3f;

    public string poolName = DefaultPoolName;
    public bool canPickUp;
    public double largeNumber;
    public PickupItemEffectUI? effectUIPrefab;
    public bool isInRun;
    /// <summary>The coin's visible disc, spun about the vertical.</summary>
    public Transform? model;
    /// <summary>Degrees per second.</summary>
    public float spinSpeed = 300f;

    Action? landedHandler, arrivedHandler;

    /// <summary>Drops a coin worth <paramref name="number"/> at <paramref name="startPos"/>, jumping to <paramref name="endPos"/>.</summary>
    public void Drop(Vector3 startPos, Vector3 endPos, double number)
    {
        Transform.SetParent(null);
        Engine.Tweens.Kill(Transform);
        largeNumber = number;
        canPickUp = false;
        Transform.Position = startPos;
        Transform.TweenJump(endPos, JumpPower, JumpCount, JumpSeconds).OnComplete(landedHandler ??= Landed);
    }

    void Landed() => canPickUp = true;

    protected internal override void Update()
    {
        if (model != null) model.LocalRotation = MathUtil.Euler(0f, Time.Time * spinSpeed, 0f);
        if (!canPickUp) return;
        var manager = GameplayManager.Instance;
        if (manager == null || manager.playersList.Count == 0) return;
        var nearest = manager.GetClosestPlayer(Transform.Position);
        if (nearest != null && CanPickUp(nearest.Transform.Position)) PickUp();
    }

    public bool CanPickUp(Vector3 target) => isInRun || Vector3.DistanceSquared(Transform.Position, target) < PickUpReachSq;

    /// <summary>Flies to where the nearest player unit stands now.</summary>
    public void PickUp()
    {
        var nearest = GameplayManager.Instance?.GetClosestPlayer(Transform.Position);
        if (nearest == null) return;
        canPickUp = false;
        Transform.TweenMove(nearest.Transform.Position, FlySeconds).SetEase(Ease.InQuad).OnComplete(arrivedHandler ??= Arrived);
    }

    void Arrived()
    {
        var pos = Transform.Position;
        ShowAmount(pos + new Vector3(0f, AmountHeight, 0f));
        EffectManager.Instance?.SpawnCollectedSound(pos);
        if (DataManager.HasInstance) DataManager.Instance.AddGold(Gold(largeNumber));
        ObjectPool.Set(poolName, this);
        GameObject.SetActive(false);
    }

    void ShowAmount(Vector3 at)
    {
        if (effectUIPrefab == null) return;
        var amount = ObjectPool.Get<PickupItemEffectUI>(effectUIPrefab.Name);
        if (amount == null)
        {
            var copy = GameObject.Instantiate(effectUIPrefab.GameObject);
            amount = copy.GetComponent<PickupItemEffectUI>();
            if (amount == null)
            {
                GameObject.Destroy(copy);
                return;
            }
        }
        amount.GameObject.SetActive(true);
        amount.Show(at, largeNumber.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The coin's value as whole gold, truncated; values past an int hold at its bounds.</summary>
    public static int Gold(double value)
    {
        if (double.IsNaN(value)) return 0;
        return (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);
    }

    /// <summary>A coin from the template's text pool (newest first), else a new copy; returned active.</summary>
    public static DropItemController? Take(DropItemController template)
    {
        var drop = ObjectPool.Get<DropItemController>(template.poolName);
        if (drop == null)
        {
            var copy = GameObject.Instantiate(template.GameObject);
            drop = copy.GetComponent<DropItemController>();
            if (drop == null)
            {
                Log.Warning($"Coin template '{template.Name}' carries no DropItemController.");
                GameObject.Destroy(copy);
                return null;
            }
        }
        drop.GameObject.SetActive(true);
        return drop;
    }
}
