using Raylib_cs;
using Troopway.Platform.Audio;

namespace Troopway.Platform.Render;

/// <summary>
/// The speaker: opens the Raylib audio device and streams the audio system's mix into it. Where the machine has no
/// sound device it says so once and the game runs silent; headless runs never come here.
/// </summary>
public sealed unsafe class AudioOutput : IAudioSink
{
    /// <summary>Frames per device buffer (two are queued): about 35 ms, enough for a frame rate down to 30.</summary>
    const int BufferFrames = 768;
    /// <summary>Mixed frames kept in hand before the stream reads from the mix, so a late frame does not starve it.</summary>
    const int ReserveFrames = BufferFrames + BufferFrames / 2;
    const int MaxQueuedFrames = BufferFrames * 4;

    static AudioOutput? active;

    /// <summary>Device buffers that had to be padded with silence because the mix ran dry (long frames); for diagnostics.</summary>
    public static int Underruns { get; private set; }

    readonly float[] buffer = new float[BufferFrames * 2];
    readonly AudioSystem owner;
    readonly bool ownsDevice;
    readonly AudioStream stream;
    bool primed;
    bool disposed;

    AudioOutput(AudioSystem owner, AudioStream stream, bool ownsDevice)
    {
        this.owner = owner;
        this.stream = stream;
        this.ownsDevice = ownsDevice;
    }

    /// <summary>
    /// Opens the device (once per process) and attaches it to <paramref name="engine"/>'s audio system; false, with one
    /// log line, when there is no device. Call after the window opens.
    /// </summary>
    public static bool TryStart(Engine engine)
    {
        if (active != null && active.owner == engine.Audio) return true;
        // One device per process: a new engine takes it over from the old one.
        active?.owner.DetachOutput();
        bool opened = false;
        try
        {
            AudioLibraryNoise.Silence();
            if (!Raylib.IsAudioDeviceReady())
            {
                Host.RaylibTrace.Quiet = "AUDIO:";
                try { Raylib.InitAudioDevice(); }
                finally { Host.RaylibTrace.Quiet = null; }
                opened = true;
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("audio: no output device, running silent");
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var s = Raylib.LoadAudioStream((uint)AudioSystem.OutputSampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(s))
            {
                Log.Info("audio: no output device, running silent");
                if (opened) Raylib.CloseAudioDevice();
                return false;
            }
            active = new AudioOutput(engine.Audio, s, opened);
            active.FillSilence();
            active.FillSilence();
            Raylib.PlayAudioStream(s);
            engine.Audio.AttachOutput(active);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info("audio: no output device, running silent");
            return false;
        }
    }

    /// <summary>Closes the device; the window host calls it before closing the window (disposing the engine does too).</summary>
    public static void Shutdown(Engine engine)
    {
        if (active != null && active.owner == engine.Audio) engine.Audio.DetachOutput();
    }

    public void Pump(AudioSystem audio)
    {
        if (disposed) return;
        int queued = audio.QueuedFrames;
        // Game frames running ahead of the device would pile up delay; keep it to the reserve.
        if (queued > MaxQueuedFrames) audio.SkipMixed(queued - ReserveFrames);
        if (!primed && audio.QueuedFrames >= ReserveFrames) primed = true;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            if (!primed) { FillSilence(); continue; }
            int got = audio.ReadMixed(buffer);
            if (got < BufferFrames)
            {
                // Ran dry (a long frame): pad with silence and build the reserve again.
                Array.Clear(buffer, got * 2, buffer.Length - got * 2);
                primed = false;
                Underruns++;
            }
            Submit();
        }
    }

    void FillSilence()
    {
        Array.Clear(buffer);
        Submit();
    }

    void Submit()
    {
        fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
    }

    /// <summary>Called by the audio system when it lets go of the output: closes the stream and the device it opened.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (active == this) active = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        if (ownsDevice) Raylib.CloseAudioDevice();
    }
}
