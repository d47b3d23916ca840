using System.Runtime.InteropServices;

namespace Troopway.Platform.Host;

/// <summary>
/// A GL drawn on the CPU (Mesa's llvmpipe, softpipe or swrast) pays for every multisample as for a pixel: on one, the
/// window draws single-sampled, about half again as fast, with harder edges. Hardware keeps its multisampling.
/// </summary>
public static class SoftwareRasterizer
{
    const uint GlRenderer = 0x1F01;
    const uint GlMultisample = 0x809D;
    static readonly string[] Names = { "llvmpipe", "softpipe", "swrast" };

    [DllImport("libGL.so.1")] static extern nint glGetString(uint name);
    [DllImport("libGL.so.1")] static extern void glDisable(uint cap);

    /// <summary>The renderer's name as the open window's GL reports it; empty when it cannot be asked.</summary>
    public static string RendererName()
    {
        try { return Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? ""; }
        catch (DllNotFoundException) { return ""; }
        catch (EntryPointNotFoundException) { return ""; }
    }

    public static bool IsSoftware(string renderer)
    {
        foreach (var name in Names)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Turns multisampling off in the current window when its GL is a software one; whether it did.</summary>
    public static bool DrawSingleSampledIfSoftware()
    {
        if (!IsSoftware(RendererName())) return false;
        glDisable(GlMultisample);
        return true;
    }
}
