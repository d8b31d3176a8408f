using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>The window's GLX context as GLFW made it, so it can be moved to another thread and copied to in part.</summary>
internal sealed unsafe partial class Glx
{
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copySubBuffer;

    private Glx(nint display, nuint drawable, nint context)
    {
        Display = display;
        Drawable = drawable;
        Context = context;
        var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
        if (extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            _copySubBuffer = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)glXGetProcAddressARB("glXCopySubBufferMESA");
    }

    public nint Display { get; }
    public nuint Drawable { get; }
    public nint Context { get; }

    /// <summary>Whether parts of the back buffer can be shown without a whole swap.</summary>
    public bool CanCopyParts => _copySubBuffer != null;

    /// <summary>The context current on the calling thread, or null when it is not GLX (EGL, Wayland) or there is none.</summary>
    public static Glx? Current()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            nint context = glXGetCurrentContext(), display = glXGetCurrentDisplay();
            nuint drawable = glXGetCurrentDrawable();
            return context == 0 || display == 0 || drawable == 0 ? null : new Glx(display, drawable, context);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Makes the context current on the calling thread; false when GLX refused.</summary>
    public bool MakeCurrent() => glXMakeCurrent(Display, Drawable, Context) != 0;

    /// <summary>Leaves the calling thread without a context, so another thread may take it.</summary>
    public bool Release() => glXMakeCurrent(Display, 0, 0) != 0;

    /// <summary>Shows one rectangle of the back buffer (GL's rows: from the bottom) on the window; flushes first.</summary>
    public void CopyPart(int x, int y, int width, int height)
    {
        if (_copySubBuffer != null && width > 0 && height > 0) _copySubBuffer(Display, Drawable, x, y, width, height);
    }

    private const string Library = "libGL.so.1";

    [LibraryImport(Library)]
    private static partial nint glXGetCurrentContext();

    [LibraryImport(Library)]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport(Library)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Library)]
    private static partial int glXMakeCurrent(nint display, nuint drawable, nint context);

    [LibraryImport(Library)]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);
}
