using Troopway.Platform;

namespace troopway.managers;

/// <summary>The device switches, kept in the store outside the profile; a stored value other than 1 is off.</summary>
public partial class DataManager
{
    public bool IsOnSound() => Engine.Store.GetInt("SOUND", 1) == 1;

    public void TurnSound()
    {
        Engine.Store.SetInt("SOUND", IsOnSound() ? 0 : 1);
        ApplySound();
    }

    /// <summary>Only stored and shown: nothing in the game vibrates.</summary>
    public bool IsOnVibration() => Engine.Store.GetInt("VIBRATION", 1) == 1;

    public void TurnVibration() => Engine.Store.SetInt("VIBRATION", IsOnVibration() ? 0 : 1);

    /// <summary>The mixer follows the switch, so a sound already playing (a loop, the running steps) falls silent too.</summary>
    void ApplySound() => Engine.Audio.MasterVolume = IsOnSound() ? 1f : 0f;
}
