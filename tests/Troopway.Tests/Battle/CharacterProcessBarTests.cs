/*
 * Checks the health bar over a unit and the parts that turn labels towards the camera's view. Init
 * sets the full health and the side's colour and leaves the bar hidden; Show, or a hit on the
 * unit, brings it up. Each hit starts the two seconds until hiding afresh. The tests step a small
 * UnitWorld a few frames first, so that the unit's bar is ready before they use it.
 */
using System.Numerics;
using Strider;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.UI;
using Troopway.Tests.Units;

namespace Troopway.Tests.Battle;

public sealed class CharacterProcessBarTests
{
    [Fact]
    public void TheBarStaysHiddenUntilAHitAndHidesTwoSecondsAfterTheLast()
    {
        using var w = new UnitWorld();
        w.Unit(new Vector3(4f, 0f, -34f));
        var unit = w.Unit(new Vector3(0f, 0f, -34f), State.Run, id: 6);
        w.Engine.StepFrames(3);
        var bar = unit.characterProcessBar!;
        w.Engine.StepFrames(180);
        Assert.False(bar.IsShown);
        Assert.False(bar.GetComponent<Canvas>()!.Enabled);
        Assert.Equal(1f, bar.Value);

        // Blows half a second apart keep it up.
        for (int i = 0; i < 4; i++)
        {
            // Four hits, 30 frames or half a second apart. At the last check the first hit is two
            // seconds old, so the bar is still up only because later hits restarted its time.
            unit.ReceiveDamage(10);
            Assert.True(bar.IsShown);
            Assert.True(bar.GetComponent<Canvas>()!.Enabled);
            w.Engine.StepFrames(30);
            Assert.True(bar.IsShown);
        }
        // The unit's armor serves as its remaining health, and the bar shows it as a share of the
        // full value.
        Assert.Equal((unit.armor) / (float)bar.mHealth, bar.Value, 4);
        // With the 30 frames of the loop this makes 110 since the last hit, about 1.83 seconds;
        // the 15 below make 125, just over two.
        w.Engine.StepFrames(80);
        Assert.True(bar.IsShown, "hidden before two seconds passed");
        w.Engine.StepFrames(15);
        Assert.False(bar.IsShown);
        Assert.False(bar.GetComponent<Canvas>()!.Enabled);
    }

    /// <summary>
    /// The last row has a full health of 0: the bar must then show 0 and not the result of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(40, 100, 0.4f)]
    [InlineData(100, 100, 1f)]
    [InlineData(0, 100, 0f)]
    [InlineData(5, 0, 0f)]
    public void ShowSetsTheFractionAtOnce(long current, long full, float expected)
    {
        using var w = new UnitWorld();
        var unit = w.Unit(new Vector3(0f, 0f, -34f));
        w.Engine.StepFrames(2);
        var bar = unit.characterProcessBar!;
        bar.Init(full, isPlayer: true);
        bar.Show(current);
        Assert.True(bar.IsShown);
        // No step runs between Show and this line, so the bar may not glide to its value.
        Assert.Equal(expected, bar.progressBar!.DisplayedValue, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheColourFollowsTheSide(bool isPlayer)
    {
        using var w = new UnitWorld();
        var unit = w.Unit(new Vector3(0f, 0f, -34f));
        w.Engine.StepFrames(2);
        var bar = unit.characterProcessBar!;
        bar.Init(50, isPlayer);
        Assert.Equal(isPlayer ? bar.playerColor : bar.enemyColor, bar.progressBar!.BarColor);
        // With equal colours the check above would pass for either side.
        Assert.NotEqual(bar.playerColor, bar.enemyColor);
        Assert.False(bar.IsShown);
    }

    [Fact]
    public void BarsAndLabelsTurnTheWayTheCameraLooks()
    {
        using var w = new UnitWorld();
        var unit = w.Unit(new Vector3(0f, 0f, -34f));
        var label = new GameObject("label");
        label.Transform.Position = new Vector3(3f, 2f, -20f);
        var facing = label.AddComponent<FacingCamera>();
        var sign = new GameObject("sign");
        // The sign starts turned by 70 degrees, so it passes only if its component really turns
        // it.
        sign.Transform.Rotation = MathUtil.Euler(0f, 70f, 0f);
        sign.AddComponent<CameraFacingBillboard>();
        w.Engine.StepFrames(3);
        var cam = w.Engine.Cameras.Main!.Transform;
        // The forward directions must agree to within about 2.6 degrees. The objects look the same
        // way as the camera and do not turn towards its position, so bars across the screen stay
        // parallel.
        foreach (var t in new[] { unit.characterProcessBar!.Transform, label.Transform, sign.Transform })
            Assert.True(Vector3.Dot(t.Forward, cam.Forward) > 0.999f, $"{t.GameObject.Name} does not face the camera's way");
        Assert.NotNull(facing.mCamera);
    }
}
