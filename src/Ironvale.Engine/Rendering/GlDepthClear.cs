using System.Runtime.InteropServices;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

// The graphics library clears colour and depth together only; cameras that draw over earlier ones need depth
// alone, so the one call is taken straight from the system's OpenGL library.
internal static unsafe class GlDepthClear
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> _clear;
    private static bool _tried;

    /// <summary>Clears depth only; false when the call is not available (the caller then clears everything).</summary>
    public static bool TryClear()
    {
        if (!_tried)
        {
            _tried = true;
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "glClear", out var fn))
                _clear = (delegate* unmanaged<uint, void>)fn;
            else
                Log.Warning("Depth-only camera clears are not available; such cameras clear colour too.");
        }
        if (_clear == null) return false;
        _clear(DepthBufferBit);
        return true;
    }
}
