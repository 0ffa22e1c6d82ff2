using System.Runtime.InteropServices;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// The GL 1.1 calls the window needs that raylib does not offer: the renderer's name, a hand-over of the
/// commands so far, and a wait for the frame's drawing to finish. Both are looked up in the system's GL library; where it cannot be found
/// the name is unknown and the wait does nothing.
/// </summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static bool _looked;
    private static delegate* unmanaged<uint, byte*> _getString;
    private static delegate* unmanaged<void> _finish;
    private static delegate* unmanaged<void> _flush;

    /// <summary>GL_RENDERER of the current context, or null when it cannot be asked.</summary>
    public static string? Renderer()
    {
        Look();
        if (_getString == null) return null;
        var text = _getString(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Blocks until every command so far has been carried out, so the time taken includes the drawing.</summary>
    public static void Finish()
    {
        Look();
        if (_finish != null) _finish();
    }

    /// <summary>
    /// Hands the commands so far to the renderer without waiting. A software renderer starts rasterising
    /// them on its threads while this thread goes on describing the rest of the frame.
    /// </summary>
    public static void Flush()
    {
        Look();
        if (_flush != null) _flush();
    }

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glGetString", out var getString)) _getString = (delegate* unmanaged<uint, byte*>)getString;
            if (NativeLibrary.TryGetExport(library, "glFinish", out var finish)) _finish = (delegate* unmanaged<void>)finish;
            if (NativeLibrary.TryGetExport(library, "glFlush", out var flush)) _flush = (delegate* unmanaged<void>)flush;
            return;
        }
    }

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS()) return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libGL.so"];
    }
}
