using System.Collections;
using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Physics;

/// <summary>
/// Runs the endgame of a level: gathers the crowd onto the merge board when it arrives, lines the army up and hands
/// it to the joystick at the ready button, keeps the bookkeeping of the platform chain and sends reinforcements.
/// </summary>
public sealed class EndgameController : Component
{
    public const string PlayerTag = "Player";
    public const float GatherSeconds = 1.5f;
    public const float SettleWaitSeconds = 0.5f;
    /// <summary>Longest a gathering waits past <see cref="GatherSeconds"/> for units still running up to their cells.</summary>
    public const float StragglerWaitSeconds = 2f;
    /// <summary>A unit this near its cell (flat distance) has arrived; the rest of the way is its settle move.</summary>
    public const float ArrivedDistance = 1.2f;
    public const float LineUpSeconds = 0.5f;
    public const float ReinforcementInterval = 0.4f;
    /// <summary>From this level index on the support jet waits beside the board.</summary>
    public const int JetFromLevel = 3;
    public const float GroundRayHeight = 1f;
    public const float GroundRayLength = 100f;

    /// <summary>Number of this endgame map: its index in the configuration's castle modules.</summary>
    public int endgameID;
    /// <summary>Ground colour of a platform while enemies hold it.</summary>
    public Color stateColor1 = Color.FromHex(0xC8553D);
    /// <summary>Ground colour of a platform once cleared.</summary>
    public Color stateColor2 = Color.FromHex(0x6BCB77);
    /// <summary>Hidden until the army is released to the joystick.</summary>
    public GameObject? stop;
    /// <summary>Lines the army up before release.</summary>
    public BoxFormation? formation;
    /// <summary>The crowd has arrived; stays true for the rest of the level.</summary>
    public bool inCastle;
    /// <summary>The arrived crowd stands settled on the board and its buttons show.</summary>
    public bool Gathered { get; private set; }
    /// <summary>Every platform below this controller, in hierarchy order.</summary>
    public EndgamePlatform[] platforms = Array.Empty<EndgamePlatform>();

    /// <summary>The platform whose battle began most recently.</summary>
    public EndgamePlatform? platformBattle { get; set; }
    public MergeController? mergeController { get; set; }
    /// <summary>Platform reached when the level began, and after this level's wins; the end-of-level skin panel reads them.</summary>
    public int fromIndex { get; set; }
    public int toIndex { get; set; }
    /// <summary>Number of platforms of this map.</summary>
    public int maxIndex { get; set; }
    /// <summary>Platforms won in this level.</summary>
    public int PlatformsTaken => Math.Max(0, toIndex - fromIndex);
    /// <summary>True once the map's last platform has fallen.</summary>
    public bool Cleared => maxIndex > 0 && toIndex >= maxIndex;
    /// <summary>The hero skin that completing this endgame leads to.</summary>
    public int currentId { get; set; }
    /// <summary>Gift boxes opened during this level; the level report reads it.</summary>
    public int giftsOpened { get; set; }
    /// <summary>The map's walkable pieces and openings; none on a hand-built test map.</summary>
    public EndgamePaths? paths { get; set; }

    static int CurrentLevel => DataManager.InstanceOrNull?.userData.CurrentLevel ?? 0;

    // Platforms read the endgame id when they start, so everything here happens at wake.
    protected internal override void Awake()
    {
        platforms = CollectBelow<EndgamePlatform>().ToArray();
        var profile = DataManager.InstanceOrNull?.userData;
        if (profile != null)
        {
            KeepPlatformInRange(profile);
            fromIndex = toIndex = profile.CurrentPlatformID;
            currentId = profile.CurrentSkinId + 1;
        }
        stop?.SetActive(false);
        inCastle = false;
        var manager = GameplayManager.Instance;
        if (manager != null) manager.endgame = this;
        mergeController = CollectBelow<MergeController>() is { Count: > 0 } boards ? boards[0] : null;
        maxIndex = platforms.Length;
        paths = GetComponent<EndgamePaths>();
    }

    // No platform would ever take its turn and the level could never end: the profile is held to this map's platforms.
    void KeepPlatformInRange(DataManager.UserData profile)
    {
        int last = platforms.Length - 1;
        if (last < 0 || (profile.CurrentPlatformID >= 0 && profile.CurrentPlatformID <= last)) return;
        int value = Math.Clamp(profile.CurrentPlatformID, 0, last);
        Log.Warning($"The saved profile's CurrentPlatformID is {profile.CurrentPlatformID}, but endgame {endgameID} has platforms 0 to {last}; it is now {value}.");
        profile.CurrentPlatformID = value;
        DataManager.InstanceOrNull?.SaveUserData();
    }

    /// <summary>Where a fighter at <paramref name="from"/> walks next to reach <paramref name="to"/>: through the openings between the map's pieces.</summary>
    public Vector3 WayTo(Vector3 from, Vector3 to) => paths != null ? paths.Toward(from, to) : to;

    int leadFrame = -1, leadArea = -1;
    Vector3 leadPoint;

    /// <summary>
    /// The piece of the map furthest along the chain that a steered unit stands on, and the middle of the units on it.
    /// One stick moves every unit alike, so units held up behind a rail on an earlier piece could never be brought
    /// on: they follow the army there by themselves. Worked out once a frame.
    /// </summary>
    public bool TryGetLead(out int area, out Vector3 point)
    {
        int frame = Time.FrameCount;
        if (frame != leadFrame)
        {
            leadFrame = frame;
            leadArea = -1;
            var players = GameplayManager.Instance?.playersList;
            if (paths != null && players != null)
            {
                var sum = Vector3.Zero;
                int n = 0;
                for (int i = 0; i < players.Count; i++)
                {
                    var p = players[i];
                    if (p.state != State.EndgameJoystick || !p.GameObject.ActiveInHierarchy) continue;
                    var at = p.Transform.Position;
                    int a = paths.AreaOf(at);
                    if (a < leadArea) continue;
                    if (a > leadArea) { leadArea = a; sum = Vector3.Zero; n = 0; }
                    sum += at;
                    n++;
                }
                leadPoint = n > 0 ? sum / n : Vector3.Zero;
            }
        }
        area = leadArea;
        point = leadPoint;
        return leadArea >= 0;
    }

    // A fresh copy wakes its root before its children are marked active, so the objects' own switches decide.
    List<T> CollectBelow<T>() where T : Component
    {
        var found = new List<T>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        for (int i = found.Count - 1; i >= 0; i--)
            if (!ActiveUpTo(found[i].Transform, Transform)) found.RemoveAt(i);
        return found;
    }

    static bool ActiveUpTo(Transform? t, Transform root)
    {
        for (; t != null && t != root; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }

    // ---- arrival and gathering ----

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (inCastle || !other.GameObject.CompareTag(PlayerTag)) return;
        inCastle = true;
        GameplayManager.Instance?._playerCamera?.CameraMerge();
        StartCoroutine(Merge());
    }

    public IEnumerator Merge()
    {
        var manager = GameplayManager.Instance;
        if (manager == null) yield break;
        var players = manager.playersList;
        int i = mergeController != null ? AssignCells(mergeController, players) : 0;
        // Units without a cell stay where they are instead of running on; a straggler still behind the line the
        // barrier closes at release steps over it first, or it would be shut out of the endgame.
        for (; i < players.Count; i++)
        {
            players[i].freeTarget = InsideStop(players[i].Transform.Position);
            players[i].state = State.Free;
        }

        yield return new WaitForSeconds(GatherSeconds);
        // Stragglers far behind run the rest of the way on their own legs, for a while, instead of leaping onto the board.
        for (float waited = 0f; waited < StragglerWaitSeconds && AnyFarFromCell(); waited += Time.DeltaTime) yield return null;

        for (int k = 0; k < players.Count; k++) SetCapsule(players[k], false);
        float longest = MergeGrid.SettleSeconds;
        if (mergeController != null)
        {
            foreach (var row in mergeController.rows)
                foreach (var grid in row.grids)
                {
                    var unit = grid?.character;
                    if (unit == null) continue;
                    // A unit lost on the way leaves its cell to the next one still waiting without a cell, or empty.
                    if (!unit.ActiveInHierarchy) unit = Waiting(players);
                    grid!.character = unit;
                    if (unit != null) longest = MathF.Max(longest, grid.MoveIn(unit));
                }
        }

        yield return new WaitForSeconds(SettleWaitSeconds + longest - MergeGrid.SettleSeconds);

        Gathered = true;
        mergeController?.ShowMergeTut();
        var ui = UIManager.Instance;
        int level = CurrentLevel;
        ui?.ShowReadyBtn(level != 0);
        if (level == 0 && players.Count == 1)
        {
            mergeController?.tut?.SetActive(false);
            ui?.ShowReadyBtn(true);
        }
        if (level >= JetFromLevel) mergeController?.jetController?.GameObject.SetActive(true);
    }

    /// <summary>A living unit walking to its cell is still farther than <see cref="ArrivedDistance"/> from it.</summary>
    bool AnyFarFromCell()
    {
        if (mergeController == null) return false;
        foreach (var row in mergeController.rows)
            foreach (var grid in row.grids)
            {
                var unit = grid?.character;
                if (unit == null || !unit.ActiveInHierarchy) continue;
                var d = unit.Transform.Position - grid!.Transform.Position;
                if (d.X * d.X + d.Z * d.Z > ArrivedDistance * ArrivedDistance) return true;
            }
        return false;
    }

    /// <summary>
    /// The first units of the list take the board's first cells in row order, as many as both have; which unit walks to
    /// which of those cells makes the walks add up to the least, so no unit crosses another's way. Returns how many took a cell.
    /// </summary>
    static int AssignCells(MergeController board, List<Controller> players)
    {
        var cells = new List<MergeGrid>();
        foreach (var row in board.rows)
            foreach (var grid in row.grids)
                if (grid != null) cells.Add(grid);
        int n = Math.Min(players.Count, cells.Count);
        if (n == 0) return 0;
        var cost = new double[n, n];
        for (int a = 0; a < n; a++)
        {
            var from = players[a].Transform.Position;
            for (int b = 0; b < n; b++)
            {
                var d = cells[b].Transform.Position - from;
                cost[a, b] = Math.Sqrt((double)d.X * d.X + (double)d.Z * d.Z);
            }
        }
        var cellOf = CellMatching.Assign(cost);
        for (int a = 0; a < n; a++)
        {
            var unit = players[a];
            var grid = cells[cellOf[a]];
            unit.freeTarget = grid.Transform.Position;
            unit.state = State.Free;
            grid.character = unit.GameObject;
        }
        return n;
    }

    /// <summary>The first living unit in list order that no cell holds or waits for; none when every one has a cell.</summary>
    GameObject? Waiting(List<Controller> players)
    {
        for (int k = 0; k < players.Count; k++)
        {
            var unit = players[k];
            if (unit.death || !unit.GameObject.ActiveInHierarchy || HasCell(unit.GameObject)) continue;
            return unit.GameObject;
        }
        return null;
    }

    bool HasCell(GameObject unit)
    {
        foreach (var row in mergeController!.rows)
            foreach (var grid in row.grids)
                if (grid != null && grid.character == unit) return true;
        return false;
    }

    /// <summary>How far past the barrier's line a straggler without a cell waits.</summary>
    public const float StopClearance = 2.5f;

    /// <summary><paramref name="at"/>, moved up the map to just past the barrier's line when it stands behind it.</summary>
    public Vector3 InsideStop(Vector3 at)
    {
        if (stop == null) return at;
        float line = stop.Transform.Position.Z + StopClearance;
        return at.Z < line ? at with { Z = line } : at;
    }

    // A unit still short of the barrier's line as it closes (one that came in late, or walked slowly) would stand shut
    // out behind it for good, and the stick would pin the army that got through against a wall.
    void HopPastStop(Controller unit)
    {
        var at = unit.Transform.Position;
        var inside = InsideStop(at);
        if (inside.Z == at.Z || !unit.GameObject.ActiveInHierarchy) return;
        unit.Character?.HopTo(inside);
    }

    static void SetCapsule(Controller unit, bool on)
    {
        var capsule = unit.Character?.CharacterController ?? unit.GetComponent<CharacterController>();
        if (capsule != null) capsule.Enabled = on;
    }

    // ---- release ----

    /// <summary>The ready button's release of the army.</summary>
    public void SetFormation()
    {
        mergeController?.HideBoard();
        var manager = GameplayManager.Instance;
        if (manager != null)
            for (int i = 0; i < manager.playersList.Count; i++) SetCapsule(manager.playersList[i], true);
        manager?._playerCamera?.CameraOnAttack();
        StartCoroutine(Formation());
    }

    /// <summary>Side of the square block for <paramref name="units"/> units: ⌊√n⌋ + 1.</summary>
    public static int FormationSize(int units) => (int)MathF.Floor(MathF.Sqrt(Math.Max(units, 0))) + 1;

    public IEnumerator Formation()
    {
        var ui = UIManager.Instance;
        ui?.ShowReadyBtn(false);
        var manager = GameplayManager.Instance;
        var players = manager?.playersList;
        int n = players?.Count ?? 0;
        if (formation != null && players != null)
        {
            int size = FormationSize(n);
            formation._unitWidth = size;
            formation._unitDepth = size;
            var origin = formation.Transform.Position;
            int k = 0;
            foreach (var offset in formation.EvaluatePoints())
            {
                if (k >= n) break;
                var unit = players[k++];
                unit.freeTarget = offset + origin;
                unit.state = State.Free;
            }
        }

        yield return new WaitForSeconds(LineUpSeconds);

        if (players != null)
            for (int i = 0; i < players.Count; i++)
            {
                players[i].state = State.EndgameJoystick;
                HopPastStop(players[i]);
            }
        GameplayManager.Run = false;
        ui?.ShowEndgameJoystick();
        ui?.ShowNextLevel(false);
        stop?.SetActive(true);
    }

    // ---- reinforcements ----

    /// <summary>Gift-box reinforcements: <paramref name="count"/> units hop from <paramref name="from"/> to spots beside the army.</summary>
    public void SpawnCharacters(Vector3 from, int count) => StartCoroutine(ie_SpawnCharacters(from, count));

    public IEnumerator ie_SpawnCharacters(Vector3 from, int count)
    {
        var manager = GameplayManager.Instance;
        if (manager == null) yield break;
        var players = manager.playersList;
        int start = players.Count;
        Controller? previous = null;
        var previousLanding = Vector3.Zero;
        for (int i = start; i < start + count; i++)
        {
            if (players.Count == 0) yield break;
            var last = players[players.Count - 1];
            Vector3 p;
            // The one sent last is still in the air after 0.4 s of its 0.5 s hop: its landing spot is where it stands.
            if (last == previous) p = previousLanding;
            else
            {
                p = last.Transform.Position;
                p.Y -= 0.5f;
            }
            var destination = GetPos(p);
            var unit = manager.characterSpawner?.GetCharacter(DataManager.InstanceOrNull?.userData.CurrentSkinId ?? 0, destination);
            if (unit == null) yield break;
            var player = unit.GetComponent<Controller>();
            if (player is PlayerController pc) pc.SetState(State.EndgameJoystick);
            else if (player != null) player.state = State.EndgameJoystick;
            unit.GetComponent<Character>()?.SetPosFx(from, destination, Quaternion.Identity);
            previous = player;
            previousLanding = destination;
            yield return new WaitForSeconds(ReinforcementInterval);
        }
    }

    /// <summary>Left, right, then ahead of the unit when there is ground there; behind it otherwise.</summary>
    public Vector3 GetPos(Vector3 originPos)
    {
        var left = originPos + new Vector3(-1f, 0f, 0f);
        if (CheckPos(left)) return left;
        var right = originPos + new Vector3(1f, 0f, 0f);
        if (CheckPos(right)) return right;
        var ahead = originPos + new Vector3(0f, 0f, 1f);
        if (CheckPos(ahead)) return ahead;
        return originPos + new Vector3(0f, 0f, -1f);
    }

    /// <summary>Something lies straight below the point.</summary>
    public bool CheckPos(Vector3 pos) =>
        Engine.Physics.Raycast(new Ray(new Vector3(pos.X, GroundRayHeight, pos.Z), -Vector3.UnitY), GroundRayLength,
            MergeController.DefaultRaycastLayers, out _);

    // ---- platform bookkeeping ----

    /// <summary>The whole endgame is won: every platform's stored defenders go, so the map starts afresh next time.</summary>
    public void DeleteAllPlatformKeys()
    {
        var store = Engine.Store;
        for (int i = 0; i < platforms.Length; i++)
        {
            var p = platforms[i];
            if (p == null) continue;
            p.KeysOf(endgameID, out var enemies, out var bosses);
            store.DeleteKey(enemies);
            store.DeleteKey(bosses);
        }
    }

    public void UpdateEnemiesInPlatform()
    {
        for (int i = 0; i < platforms.Length; i++) platforms[i]?.CheckCurrentPlatform();
    }
}
