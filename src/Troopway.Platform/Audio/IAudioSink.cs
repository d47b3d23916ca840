namespace Troopway.Platform.Audio;

/// <summary>A device that plays what the mixer made; the audio system calls it once per frame after mixing.</summary>
public interface IAudioSink : IDisposable
{
    /// <summary>Takes mixed stereo frames from <see cref="AudioSystem.ReadMixed"/> as the device needs them.</summary>
    void Pump(AudioSystem audio);
}
