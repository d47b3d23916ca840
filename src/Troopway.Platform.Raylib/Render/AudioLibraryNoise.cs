using System.Runtime.InteropServices;

namespace Troopway.Platform.Render;

/// <summary>
/// The sound libraries the audio device may try print their own complaints to stderr (ALSA a screenful when there is
/// no sound card, JACK when no server runs). They are silenced before the device opens: whether the game has sound is
/// said once, by the audio output.
/// </summary>
public static unsafe class AudioLibraryNoise
{
    static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        // The device's backends load these same libraries by name later, and get these instances with the quiet handlers.
        if (NativeLibrary.TryLoad("libasound.so.2", out var alsa) && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setAlsa))
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setAlsa)(&IgnoreAlsa);
        if (NativeLibrary.TryLoad("libjack.so.0", out var jack))
        {
            if (NativeLibrary.TryGetExport(jack, "jack_set_error_function", out var setError))
                ((delegate* unmanaged<delegate* unmanaged<nint, void>, void>)setError)(&IgnoreJack);
            if (NativeLibrary.TryGetExport(jack, "jack_set_info_function", out var setInfo))
                ((delegate* unmanaged<delegate* unmanaged<nint, void>, void>)setInfo)(&IgnoreJack);
        }
    }

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the fixed arguments are all it needs to take.
    [UnmanagedCallersOnly]
    static void IgnoreAlsa(nint file, int line, nint function, int error, nint format) { }

    [UnmanagedCallersOnly]
    static void IgnoreJack(nint message) { }
}
