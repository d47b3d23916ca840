using System.Collections;
using System.Numerics;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Cameras;

namespace Strider;

/// <summary>Owns the level's virtual cameras and switches between the menu, run, battle, merge and victory views.</summary>
public sealed class PlayerCamera : Component
{
    /// <summary>Seconds between a win and the victory view.</summary>
    public const float WinDelay = 2f;
    public const int SlotCount = 5;

    static readonly bool[] MenuView = { true, false, false, false, false };
    static readonly bool[] FollowView = { false, true, false, false, false };
    static readonly bool[] AttackView = { false, false, true, false, false };
    static readonly bool[] WinView = { false, false, false, true, false };
    static readonly bool[] MergeView = { false, false, false, false, true };

    /// <summary>Menu view (slot 0).</summary>
    public VirtualCamera? beginCamera;
    /// <summary>Run view (slot 1).</summary>
    public VirtualCamera? followCamera;
    /// <summary>Battle view (slot 2).</summary>
    public VirtualCamera? endgameCamera;
    /// <summary>Victory view (slot 3).</summary>
    public VirtualCamera? winloseCamera;
    /// <summary>Merge-board view (slot 4).</summary>
    public VirtualCamera? mergeCamera;
    /// <summary>The real camera; the gameplay manager colours its background.</summary>
    public Camera? Camera;
    /// <summary>A water plane that travels with the camera along the track.</summary>
    public Transform? water;
    /// <summary>The point the follow and battle views follow and look at.</summary>
    public Transform? target;
    /// <summary>The target's destination; starts at the rig's own position.</summary>
    public Vector3 pos;

    /// <summary>Fits the run view to the crowd every frame.</summary>
    public readonly CrowdFraming framing = new();

    // The victory view waits for its moment here rather than in a sequence, so a win starts nothing new.
    bool winPending;
    float winViewAt;
    Transform? winFocus;
    static readonly Func<Controller, bool> Framed = GameplayManager.FollowsCamera;

    protected internal override void Start()
    {
        Engine.Lighting.FogDensity = 0.015f;
        pos = Transform.Position;
        Camera ??= Engine.Cameras.Main;
        if (target == null)
        {
            target = new GameObject("CameraTarget").Transform;
            target.Position = pos;
        }
        SetCamera(MenuView);
    }

    public VirtualCamera? GetSlot(int slot) => slot switch
    {
        0 => beginCamera,
        1 => followCamera,
        2 => endgameCamera,
        3 => winloseCamera,
        4 => mergeCamera,
        _ => null,
    };

    /// <summary>Turns on exactly the views whose slot is true; the camera system blends to the one left on.</summary>
    public void SetCamera(bool[] v)
    {
        // Switch off first so the view turned on is the one enabled last.
        for (int i = 0; i < SlotCount; i++)
        {
            var cam = GetSlot(i);
            if (cam != null && !(i < v.Length && v[i])) cam.Enabled = false;
        }
        for (int i = 0; i < SlotCount && i < v.Length; i++)
        {
            var cam = GetSlot(i);
            if (cam != null && v[i]) cam.Enabled = true;
        }
    }

    protected internal override void LateUpdate()
    {
        ShowWinViewWhenDue();
        if (water != null && !water.GameObject.IsDestroyed && Camera != null)
        {
            var w = water.Position;
            water.Position = new Vector3(w.X, w.Y, Camera.Transform.Position.Z);
        }

        var manager = GameplayManager.Instance;
        if (manager == null || target == null) return;
        float? px = manager.GetPosXCamera();
        float? pz = manager.GetPosZCamera();
        if (!px.HasValue || !pz.HasValue) return;
        pos.X = px.Value;
        pos.Z = pz.Value;
        var at = target.Position;
        target.Position = at + (pos - at) * MathUtil.Clamp01(5f * Time.DeltaTime);
        if (followCamera != null) framing.Place(followCamera, target, manager.playersList, Framed, Engine.ScreenSize, Time.DeltaTime);
    }

    public void CameraOnFollow() => SetCamera(FollowView);

    public void CameraOnAttack() => SetCamera(AttackView);

    public void CameraMerge()
    {
        var focus = EndgameFocus();
        if (mergeCamera != null && focus != null)
        {
            mergeCamera.LookAt = focus;
            mergeCamera.Follow = focus;
            mergeCamera.Transform.Position = focus.Position;
        }
        SetCamera(MergeView);
    }

    /// <summary>Aims the victory view at once and shows it <see cref="WinDelay"/> seconds later.</summary>
    public void CameraOnWin()
    {
        // Both the castle and the endgame may report the same win; the first report sets the timing.
        if (winPending) return;
        var focus = EndgameFocus();
        if (winloseCamera != null && focus != null)
        {
            winloseCamera.LookAt = focus;
            winloseCamera.Follow = focus;
        }
        winPending = true;
        winViewAt = Engine.Time.Time + WinDelay;
        winFocus = focus;
    }

    void ShowWinViewWhenDue()
    {
        if (!winPending || Engine.Time.Time < winViewAt - 1e-5f) return;
        winPending = false;
        var focus = winFocus;
        winFocus = null;
        if (winloseCamera != null && focus != null && !focus.GameObject.IsDestroyed)
            winloseCamera.Transform.Position = focus.Position;
        SetCamera(WinView);
    }

    // Switched off with its object, the rig forgets a victory view still waiting, as a sequence of it would stop.
    protected internal override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) winPending = false;
    }

    /// <summary>The endgame's object, the castle's view on a level that ends in a castle, or the crowd's target.</summary>
    Transform? EndgameFocus()
    {
        var endgame = GameplayManager.Instance?.endgame;
        if (endgame != null && !endgame.IsDestroyed) return endgame.Transform;
        var castle = GameplayManager.Instance?.castleArea;
        if (castle != null && !castle.IsDestroyed && castle.view != null) return castle.view;
        return target;
    }
}
