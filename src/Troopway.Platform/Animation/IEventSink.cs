namespace Troopway.Platform.Animation;

/// <summary>Receives crossed events without a delegate allocation.</summary>
internal interface IEventSink
{
    bool Raise(in AnimationEvent e);
}
