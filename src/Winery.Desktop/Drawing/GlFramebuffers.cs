using System.Runtime.InteropServices;

namespace Winery.Desktop.Drawing;

/// <summary>
/// The few framebuffer calls of OpenGL that Raylib does not offer with the formats asked for:
/// an off-screen colour and depth target whose depth format is the window's own (24 bits with 8
/// of stencil), so that depth copies between the two are allowed. Called only with the
/// window's context current.
/// </summary>
internal static partial class GlFramebuffers
{
    private const string Library = "libGL.so.1";

    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0;
    public const uint ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, FramebufferComplete = 0x8CD5;
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, Nearest = 0x2600;
    public const uint SampleBuffers = 0x80A8, NoError = 0;

    [LibraryImport(Library, EntryPoint = "glGenFramebuffers")]
    public static unsafe partial void GenFramebuffers(int n, uint* ids);

    [LibraryImport(Library, EntryPoint = "glDeleteFramebuffers")]
    public static unsafe partial void DeleteFramebuffers(int n, uint* ids);

    [LibraryImport(Library, EntryPoint = "glBindFramebuffer")]
    public static partial void BindFramebuffer(uint target, uint id);

    [LibraryImport(Library, EntryPoint = "glGenRenderbuffers")]
    public static unsafe partial void GenRenderbuffers(int n, uint* ids);

    [LibraryImport(Library, EntryPoint = "glDeleteRenderbuffers")]
    public static unsafe partial void DeleteRenderbuffers(int n, uint* ids);

    [LibraryImport(Library, EntryPoint = "glBindRenderbuffer")]
    public static partial void BindRenderbuffer(uint target, uint id);

    [LibraryImport(Library, EntryPoint = "glRenderbufferStorage")]
    public static partial void RenderbufferStorage(uint target, uint format, int width, int height);

    [LibraryImport(Library, EntryPoint = "glFramebufferRenderbuffer")]
    public static partial void FramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint id);

    [LibraryImport(Library, EntryPoint = "glCheckFramebufferStatus")]
    public static partial uint CheckFramebufferStatus(uint target);

    [LibraryImport(Library, EntryPoint = "glBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    [LibraryImport(Library, EntryPoint = "glGetIntegerv")]
    public static unsafe partial void GetIntegerv(uint name, int* value);

    [LibraryImport(Library, EntryPoint = "glGetError")]
    public static partial uint GetError();
}
