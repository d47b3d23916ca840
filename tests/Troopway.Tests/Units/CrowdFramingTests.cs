using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform.Cameras;
using Troopway.Tests.Levels;

namespace Troopway.Tests.Units;

/// <summary>The run view over crowds of every size, in a portrait and a landscape window, projected through the real camera.</summary>
public sealed class CrowdFramingTests
{
    const float Height = 2.1f, Radius = 0.45f;

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(12, 540, 960)]
    [InlineData(40, 540, 960)]
    [InlineData(85, 540, 960)]
    [InlineData(1, 1200, 700)]
    [InlineData(40, 1200, 700)]
    [InlineData(85, 1200, 700)]
    [InlineData(30, 360, 800)]
    public void EveryRunnerShowsInsideTheFrameAndTheRearStandsJustAboveTheBanner(int size, int width, int height)
    {
        using var w = GameHost.AtLevel(0);
        w.Engine.ScreenSize = new Vector2(width, height);
        var manager = w.Manager;
        var first = (PlayerController)manager.playersList[0];
        var start = first.Transform.Position;
        // A block as wide as the track, nine abreast, behind the first runner.
        for (int i = 1; i < size; i++)
        {
            var at = start + new Vector3((i % 9 - 4) * 1f, 0f, -(i / 9) * 1f);
            manager.characterSpawner!.GetCharacter(first.id, at)!.GetComponent<PlayerController>()!.SetState(State.Run);
        }
        w.PressToStart();
        w.StepSeconds(2f);

        // The UI (1080 × 1920 by the smaller fit, centred): the banner along its bottom, the top bar along its top.
        float ui = MathF.Min(width / 1080f, height / 1920f) * 1920f;
        float band = (height - ui) * 0.5f;
        float floor = band + 0.09f * ui, ceiling = height - band - 0.12f * ui;
        float marginX = 0.03f * width;
        var camera = w.Engine.Cameras.Main!;
        for (int frame = 0; frame < 60; frame++)
        {
            w.Step();
            float rearFeet = float.MaxValue;
            int seen = 0;
            foreach (var unit in manager.playersList)
            {
                if (!GameplayManager.FollowsCamera(unit)) continue;
                seen++;
                var p = unit.Transform.Position;
                var feet = camera.WorldToScreenPoint(p);
                var head = camera.WorldToScreenPoint(p + new Vector3(0f, Height, 0f));
                var left = camera.WorldToScreenPoint(p + new Vector3(-Radius, Height, 0f));
                var right = camera.WorldToScreenPoint(p + new Vector3(Radius, Height, 0f));
                string where = $"unit at {p} of {seen}, frame {frame}: feet {feet}, head {head}";
                Assert.True(feet.Z > 0f && left.X >= marginX && right.X <= width - marginX, $"cut at a side: {where}");
                Assert.True(feet.Y >= floor, $"feet under the banner (above {floor}): {where}");
                Assert.True(head.Y <= ceiling, $"head under the top bar (below {ceiling}): {where}");
                rearFeet = MathF.Min(rearFeet, feet.Y);
            }
            Assert.True(seen >= Math.Min(size, 1), "no runner left to frame");
            // Little empty track below the crowd: the rearmost feet in the lowest fifth of the picture.
            Assert.True(rearFeet <= floor + 0.12f * height, $"{rearFeet - floor:F0} px of track between the banner and the rear at frame {frame}");
        }
    }
}
