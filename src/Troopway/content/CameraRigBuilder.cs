using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Audio;
using Troopway.Platform.Cameras;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>Builds the real camera, the rig with its five views, the touch area, the endgame joystick and the input.</summary>
public static class CameraRigBuilder
{
    /// <summary>Where the crowd's first unit stands at the start of the track; the follow target starts here.</summary>
    public static Vector3 StartPosition => CharacterSpawner.DefaultMainSpawn;

    /// <summary>Below every screen, so buttons take the finger first.</summary>
    public const int TouchCanvasOrder = -10;
    /// <summary>Above the touch area, still below the game's buttons (the jet button stays usable in battle).</summary>
    public const int JoystickCanvasOrder = -5;

    // Menu: behind and above the first unit, the hero in the lower third and the track up to the horizon.
    static readonly Vector3 BeginOffset = new(0f, 7f, -10.5f);
    static readonly Vector3 BeginAim = new(0f, 0f, 8f);
    // Run: behind and above the crowd's rear, looking well ahead so the next obstacles show in time.
    static readonly Vector3 FollowOffset = new(0f, 10f, -12.5f);
    static readonly Vector3 FollowAim = new(0f, 0f, 8f);
    // Battle: higher and wider, the whole formation and the defenders ahead.
    static readonly Vector3 BattleOffset = new(0f, 17f, -15f);
    static readonly Vector3 BattleAim = new(0f, 0f, 7f);
    // Victory: close over the endgame's object, slightly from the side.
    static readonly Vector3 WinOffset = new(4f, 7f, -11f);
    static readonly Vector3 WinAim = new(0f, 1.5f, 0f);
    // Merge board: nearly top-down over the endgame's object.
    static readonly Vector3 MergeOffset = new(0f, 22f, -9f);
    static readonly Vector3 MergeAim = new(0f, 0f, 1f);

    public static PlayerCamera Build(Vector3 start, Transform? water = null) => Build(start, water, out _);

    /// <summary>Everything is active when this returns; the scene's builder hands the camera and <paramref name="input"/> to the screens and the manager.</summary>
    public static PlayerCamera Build(Vector3 start, Transform? water, out PlayerInput input)
    {
        var engine = Engine.Current;

        var cameraObj = new GameObject("Main Camera");
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 400f;
        cameraObj.AddComponent<AudioListener>();
        cameraObj.Transform.Position = start + BeginOffset;
        cameraObj.Transform.LookAt(start + BeginAim);

        var rig = new GameObject("CameraRig");
        rig.SetActive(false);
        rig.Transform.Position = start;
        var targetObj = rig.CreateChild("CameraTarget");
        targetObj.Transform.Position = start;
        var target = targetObj.Transform;

        var playerCamera = rig.AddComponent<PlayerCamera>();
        playerCamera.Camera = camera;
        playerCamera.water = water;
        playerCamera.target = target;
        playerCamera.beginCamera = View(rig, "BeginCamera", target, BeginOffset, BeginAim, 55f, 1f);
        playerCamera.followCamera = View(rig, "FollowCamera", target, FollowOffset, FollowAim, 60f, 1.2f);
        playerCamera.endgameCamera = View(rig, "EndgameCamera", target, BattleOffset, BattleAim, 62f, 1.5f);
        // The victory and merge views are aimed at the endgame when they are called; until then they watch the crowd.
        playerCamera.winloseCamera = View(rig, "WinloseCamera", target, WinOffset, WinAim, 50f, 1.5f);
        playerCamera.mergeCamera = View(rig, "MergeCamera", target, MergeOffset, MergeAim, 55f, 1.3f);
        rig.SetActive(true);
        input = BuildInput(engine);
        return playerCamera;
    }

    /// <summary>The touch area under the screens, the endgame's joystick (hidden) and the input reading them.</summary>
    public static PlayerInput BuildInput(Engine engine)
    {
        var touchCanvas = engine.Ui.CreateCanvas("TouchCanvas", TouchCanvasOrder);
        var touchRect = touchCanvas.Rect.CreateChild("FixedTouchField").Stretch();
        // A finger on the 3D view beside a letterboxed screen still runs and steers.
        touchRect.FillsWindow = true;
        var touchImage = touchRect.AddComponent<UiImage>();
        touchImage.Color = Color.Clear;
        touchImage.RaycastTarget = true;
        var touchField = touchRect.AddComponent<FixedTouchField>();

        var joystickCanvas = engine.Ui.CreateCanvas("JoystickCanvas", JoystickCanvasOrder);
        var stickRect = joystickCanvas.Rect.CreateChild("FloatingJoystick").Stretch();
        stickRect.FillsWindow = true;
        var joystick = stickRect.AddComponent<FloatingJoystick>();
        joystick.BuildDefault(new Color(1f, 1f, 1f, 0.28f), new Color(1f, 1f, 1f, 0.9f));
        joystick.DeadZone = 0.05f;
        // Shown by the screens when the army is released to the stick.
        stickRect.GameObject.SetActive(false);

        var inputObj = new GameObject("PlayerInput");
        inputObj.SetActive(false);
        var input = inputObj.AddComponent<PlayerInput>();
        input.fixedTouchField = touchField;
        input.floatingJoystick = joystick;
        inputObj.SetActive(true);
        return input;
    }

    static VirtualCamera View(GameObject rig, string name, Transform target, Vector3 offset, Vector3 aim, float fov, float blend)
    {
        var obj = rig.CreateChild(name);
        var cam = obj.AddComponent<VirtualCamera>();
        cam.Follow = target;
        cam.LookAt = target;
        cam.FollowOffset = offset;
        cam.LookAtOffset = aim;
        cam.FieldOfView = fov;
        cam.BlendIn = blend;
        obj.Transform.Position = target.Position + offset;
        // The switcher turns the menu view on at its first start; nothing is live before that.
        cam.Enabled = false;
        return cam;
    }
}
