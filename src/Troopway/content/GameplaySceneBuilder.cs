/*
 * Assembles the gameplay scenes in code. Build goes from lighting and water to the camera rig,
 * whose input is shared by the screens and the manager, and finishes with the manager object;
 * BuildCanon leaves its scene to CannonFieldBuilder. Both first make sure the effect manager
 * exists.
 */
using System.Numerics;
using Strider;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Render;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>Builds the gameplay scene of one level: camera rig, input, managers and screens; the manager builds the track.</summary>
public static class GameplaySceneBuilder
{
    /// <summary>The bonus level: the cannon's own field, lanes and camera.</summary>
    public static void BuildCanon()
    {
        GameContent.EnsureEffectManager();
        CannonFieldBuilder.Build();
    }

    public static void Build()
    {
        var engine = Engine.Current;
        GameContent.EnsureEffectManager();
        engine.Lighting.FogMode = FogMode.Exponential;
        engine.Lighting.LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

        var water = Blocks.Decor(new GameObject("World"), "water", PrimitiveShape.Plane, new Vector3(0f, -3.5f, 0f), new Vector3(400f, 1f, 400f), Palette.Water);
        water.GetComponent<MeshRenderer>()!.Rim = false;

        // Needs the water's transform, and yields the input that the screens and manager take
        // below.
        var camera = CameraRigBuilder.Build(CameraRigBuilder.StartPosition, water.Transform, out var input);

        var ui = ScreensBuilder.Build(input);
        CrowdCounterBuilder.Build();
        var bossBar = BossBarBuilder.Build(engine, camera.endgameCamera);
        // The boss bar joins the top HUD's list, so the screens must be built first.
        ui.topHud.Add(bossBar.panel?.GetComponent<UiRect>());

        var managerObj = new GameObject("GameplayManager");
        // Kept inactive while components are added and wired; switching it on is the last step, so
        // the manager becomes active with mode, input, camera and spawner in place.
        managerObj.SetActive(false);
        var manager = managerObj.AddComponent<GameplayManager>();
        manager.mode = Mode.Run;
        manager._playerInput = input;
        manager._playerCamera = camera;
        manager.characterSpawner = managerObj.AddComponent<CharacterSpawner>();
        SkinStage.Build(CameraRigBuilder.StartPosition, manager.characterSpawner, ui.skinScreen);
        managerObj.SetActive(true);
    }
}
