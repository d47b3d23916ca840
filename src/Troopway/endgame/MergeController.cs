using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Physics;
using Troopway.Platform.Tween;
using troopway.util;

/// <summary>
/// The merge board before an endgame battle: the player drags a unit from cell to cell, and dropping it on a unit of
/// the same level merges the two into one of the next level. Bought units appear on free cells.
/// </summary>
public sealed partial class MergeController : Component
{
    public const float RayLength = 100f;
    /// <summary>How fast a lifted unit closes on the finger: the fraction of the gap per second.</summary>
    public const float FollowRate = 15f;
    public const float CellSpacing = 2f;

    /// <summary>Everything but the layer rays never hit.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Lift of a dragged unit above the point under the finger.</summary>
    public Vector3 seletedOffset = new(0f, 1.2f, 0f);
    /// <summary>Layers of the cells' pick volumes.</summary>
    public int layers = 1 << GameLayers.MergeGrid;
    /// <summary>The visible board; the board takes input only while it is shown.</summary>
    public GameObject? board;
    /// <summary>Merge tutorial hint.</summary>
    public GameObject? tut;
    public List<Row> rows = new();
    public Camera? cam;
    public MergeGrid? fromGrid;
    public MergeGrid? toGrid;
    public MergeGrid? hlGrid;

    /// <summary>The support jet among the board's descendants.</summary>
    public JetController? jetController { get; set; }

    static int CurrentLevel => DataManager.InstanceOrNull?.userData.CurrentLevel ?? 0;

    /// <summary>Where cell <paramref name="column"/> of row <paramref name="row"/> sits on the board: 2 apart, centred for 5 × 5.</summary>
    public static Vector3 CellLocalPosition(int row, int column) => new(-4f + CellSpacing * column, 0f, CellSpacing * row - 4f);

    protected internal override void Awake()
    {
        jetController = GetComponentInChildren<JetController>(includeInactive: true);
        cam = Engine.Cameras.Main;
        SetupGrid();
        board?.SetActive(true);
        tut?.SetActive(false);
        jetController?.GameObject.SetActive(false);
    }

    public void SetupGrid()
    {
        for (int r = 0; r < rows.Count; r++)
        {
            var grids = rows[r].grids;
            for (int c = 0; c < grids.Count; c++)
                if (grids[c] != null) grids[c].Transform.LocalPosition = CellLocalPosition(r, c);
        }
    }

    // ---- tutorial and release ----

    public void ShowMergeTut() => tut?.SetActive(CurrentLevel == 0);

    public void HideMergeTut()
    {
        if (tut == null || !tut.ActiveSelf) return;
        tut.SetActive(false);
        UIManager.Instance?.ShowReadyBtn(true);
    }

    public void HideBoard()
    {
        boardHidden = true;
        // A drag still under way at release goes back to its cell before the board goes.
        if (fromGrid != null)
        {
            fromGrid.ResetToOrigin();
            fromGrid = null;
        }
        toGrid = null;
        hlGrid?.HideHl();
        hlGrid = null;
        board?.SetActive(false);
        HideMergeTut();
    }

    // ---- every frame ----

    protected internal override void Update()
    {
        if (board == null || !board.ActiveInHierarchy) return;
        GetInput();
        if (fromGrid != null && toGrid == null)
        {
            var p = GetPosition();
            if (p.HasValue && fromGrid.obj != null)
            {
                var holder = fromGrid.obj;
                var at = holder.Position;
                holder.Position = at + (p.Value - at) * MathUtil.Clamp01(Time.DeltaTime * FollowRate);
            }
        }
        else if (hlGrid != null) hlGrid.HideHl();
    }

    public void GetInput()
    {
        var pointer = Engine.Pointer;
        // A full-screen ad has the finger: nothing on the board moves under it.
        if (pointer.Captured) return;
        if (pointer.PressedThisFrame)
        {
            if (pointer.OverUi && GameplayManager.Instance?.IsInCollectionPopup == true) return;
            fromGrid = GetMergeGrid(true);
            // A new drag never inherits the cell the last one highlighted.
            hlGrid?.HideHl();
            hlGrid = null;
            if (fromGrid?.obj != null) Engine.Tweens.Kill(fromGrid.obj);
        }
        if (!pointer.ReleasedThisFrame || fromGrid == null) return;

        toGrid = GetMergeGrid(false);
        if (toGrid == null && hlGrid != null && Qualifies(hlGrid)) toGrid = hlGrid;
        if (toGrid != null)
        {
            var unit = fromGrid.RemoveCharacter();
            if (unit != null) toGrid.AddCharacter(unit);
            fromGrid = null;
            toGrid = null;
        }
        else
        {
            fromGrid.ResetToOrigin();
            fromGrid = null;
        }
        hlGrid?.HideHl();
        hlGrid = null;
    }

    /// <summary>The cell under the finger: one holding a unit, or (for a drop) one free or holding the dragged unit's level.</summary>
    public MergeGrid? GetMergeGrid(bool hasCharacter)
    {
        if (!PointerRay(out var ray)) return null;
        if (!Engine.Physics.Raycast(ray, RayLength, layers, out var hit, includeTriggers: true)) return null;
        var grid = GridOf(hit);
        if (grid == null) return null;
        if (hasCharacter) return grid.hasCharacter ? grid : null;
        return Qualifies(grid) ? grid : null;
    }

    /// <summary>Free, or holding a unit of the dragged unit's level (the dragged unit's own cell qualifies).</summary>
    bool boardHidden;

    bool Qualifies(MergeGrid grid)
    {
        if (grid == fromGrid) return true;
        int level = fromGrid?.playerController?.id ?? -1;
        return grid.Accepts(level);
    }

    /// <summary>The point under the finger plus the lift; highlights the cell the unit would land on.</summary>
    public Vector3? GetPosition()
    {
        if (!PointerRay(out var ray)) return null;
        MergeGrid? candidate;
        Vector3 point;
        if (Engine.Physics.Raycast(ray, RayLength, layers, out var hit, includeTriggers: true))
        {
            candidate = GridOf(hit);
            point = hit.Point;
        }
        else if (Engine.Physics.Raycast(ray, RayLength, DefaultRaycastLayers, out hit))
        {
            candidate = GetClosestGrid(hit.Point);
            point = hit.Point;
        }
        else
        {
            hlGrid?.HideHl();
            return null;
        }
        if (hlGrid != null && hlGrid != candidate) hlGrid.HideHl();
        hlGrid = candidate;
        hlGrid?.ShowHl();
        return point + seletedOffset;
    }

    public MergeGrid? GetClosestGrid(Vector3 pos)
    {
        MergeGrid? best = null;
        float bestSq = float.MaxValue;
        for (int r = 0; r < rows.Count; r++)
        {
            var grids = rows[r].grids;
            for (int c = 0; c < grids.Count; c++)
            {
                var g = grids[c];
                if (g == null) continue;
                float sq = Vector3.DistanceSquared(pos, g.Transform.Position);
                if (sq < bestSq) { bestSq = sq; best = g; }
            }
        }
        return best;
    }

    bool PointerRay(out Ray ray)
    {
        cam ??= Engine.Cameras.Main;
        if (cam == null || cam.IsDestroyed)
        {
            ray = default;
            return false;
        }
        ray = cam.ScreenPointToRay(Engine.Pointer.Position);
        return true;
    }

    MergeGrid? GridOf(RaycastHit hit)
    {
        var parent = hit.Transform.Parent;
        var grid = parent?.GameObject.GetComponent<MergeGrid>();
        if (grid == null) Log.Warning($"Merge board: '{hit.GameObject.Name}' is on the pick layer but not the child of a cell.");
        return grid;
    }

    // ---- bought units ----

    /// <summary>New units of the current skin on the first free cells in row order; what does not fit is dropped.</summary>
    public void SpawnCharacters(int count)
    {
        var manager = GameplayManager.Instance;
        var spawner = manager?.characterSpawner;
        // Units join the board only while it stands: once the army is released they would be left behind.
        if (spawner == null || count <= 0 || boardHidden) return;
        int skin = DataManager.InstanceOrNull?.userData.CurrentSkinId ?? 0;
        for (int r = 0; r < rows.Count && count > 0; r++)
        {
            var grids = rows[r].grids;
            for (int c = 0; c < grids.Count && count > 0; c++)
            {
                var grid = grids[c];
                if (grid == null || !grid.IsFree) continue;
                var pos = grid.Transform.Position;
                var unit = spawner.GetCharacter(skin, pos);
                if (unit == null) return;
                unit.Transform.Position = pos;
                unit.Transform.Rotation = Quaternion.Identity;
                var motor = unit.GetComponent<Character>();
                var capsule = unit.GetComponent<CharacterController>();
                if (capsule != null) capsule.Enabled = false;
                if (motor != null) motor.IsGrounded = true;
                var player = unit.GetComponent<PlayerController>();
                if (player != null)
                {
                    // Bought units wait on the board like the gathered ones and count as the army at once.
                    player.state = State.Free;
                    player.freeTarget = pos;
                    manager!.AddPlayer(player);
                }
                grid.AddCharacter(unit);
                unit.Transform.LocalScale = Vector3.Zero;
                unit.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
                EffectManager.Instance?.SpawnJumpEffect(pos);
                count--;
            }
        }
    }
}
