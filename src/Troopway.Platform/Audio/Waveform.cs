namespace Troopway.Platform.Audio;

/// <summary>The oscillator shapes <see cref="SoundSynth"/> can play.</summary>
public enum Waveform { Sine, Square, Saw, Triangle, Noise }
