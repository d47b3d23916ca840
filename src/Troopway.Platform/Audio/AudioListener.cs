namespace Troopway.Platform.Audio;

/// <summary>The ears of the scene (the camera carries it); 3D sounds fade and pan by where they are from it. The first enabled one is used.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Engine.Audio.AddListener(this);
    protected internal override void OnDisable() => Engine.Audio.RemoveListener(this);
}
