using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Physics;
using troopway.util;

namespace Troopway.Tests.Units;

/// <summary>
/// A unit's recruit volume rests once the unit has left the run (gathering, joystick, battle): it then pairs with no
/// one, so a big army does not test every volume against its neighbours each step, and it wakes again for a new run.
/// </summary>
public sealed class RecruitVolumeTests
{
    sealed class EnterCounter : Component
    {
        public int Enters;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    [Theory]
    [InlineData(State.Idle, false)]
    [InlineData(State.Run, false)]
    [InlineData(State.Attack_1, false)]
    [InlineData(State.Free, true)]
    [InlineData(State.EndgameJoystick, true)]
    [InlineData(State.Attack_2, true)]
    public void TheVolumeRestsOnlyPastTheRun(State state, bool rests)
    {
        using var w = new UnitWorld();
        GameplayManager.MainMenu = false;
        var unit = w.Unit(new Vector3(0f, 0f, 10f), State.Idle);
        var volume = unit.Transform.Find("recruit_volume")!.GameObject;
        var counter = volume.AddComponent<EnterCounter>();
        w.Run(2);

        unit.state = state;
        w.Run(2);
        Assert.Equal(rests ? GameLayers.RestingVolume : GameLayers.Unit, volume.Layer);

        // A walker crossing the volume: counted while the volume is awake, unseen while it rests.
        var walker = new GameObject("walker");
        walker.Transform.Position = new Vector3(-3f, 0.05f, 10f);
        var capsule = walker.AddComponent<CharacterController>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < 30; i++)
        {
            capsule.Move(new Vector3(0.2f, -0.05f, 0f));
            w.Run(1);
        }
        Assert.Equal(rests ? 0 : 1, counter.Enters);

        unit.state = State.Run;
        w.Run(2);
        Assert.Equal(GameLayers.Unit, volume.Layer);
    }
}
