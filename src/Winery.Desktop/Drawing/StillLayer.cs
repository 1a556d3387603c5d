using System.Numerics;
using System.Runtime.InteropServices;

namespace Winery.Desktop.Drawing;

/// <summary>
/// A picture of the still part of the scene (see <see cref="Stillness"/>): the window's colour
/// and depth just after the still things and their shadows were drawn, kept off screen. While the
/// camera, the floor's height and every still instance are exactly as when it was taken, a frame
/// copies it back onto the window instead of drawing those things again, and draws only what
/// moves over it. On the software renderer a frame costs what its triangles cost, and a plant's
/// floor, walls, shelves and machine bodies never move.
/// <para>
/// Colour comes back exactly, alpha too (it marks where a floor shadow has already darkened, so
/// the moving things' shadows still darken a pixel at most once), and depth with it, so moving
/// things hide and are hidden as before. The driver may round depth's last bit on the way (the
/// copy turns the picture upside down between the window's rows and a target's, and goes through
/// a shader to do it), which decides nothing but ties: surfaces that lie in one plane within a
/// bit of depth already flicker between the two from one view to the next (the plant's floor
/// markings stay below the shadows' height for that reason). Drawing the frame off screen
/// instead would make every pixel's edge and depth fall differently (rows run the other way
/// there), so the layer stays with the window's own drawing and a frame whose camera has just
/// moved is drawn exactly as without it.
/// </para>
/// <para>
/// Measured on Mesa's llvmpipe: once a copy has been made, frames drawn straight into the window
/// (the camera moving) cost about a third more than before, for a reason inside the driver that
/// resetting the usual state does not undo; a still camera gains far more than that.
/// </para>
/// <para>
/// Copying depth needs a target whose depth format is the window's (24 bits with 8 of stencil)
/// and a window without multisampling: a multisampled window (a real GPU, where this saves little)
/// or a driver that refuses the copy never uses the layer.
/// </para>
/// </summary>
internal sealed unsafe class StillLayer : IDisposable
{
    // Nothing is drawn with stencil: copying it would only be more work.
    private const uint ColorAndDepth = GlFramebuffers.ColorBufferBit | GlFramebuffers.DepthBufferBit;

    private uint framebuffer, color, depth;
    private int width, height;
    private bool unusable, checkedCopy, holds;

    // What the picture shows: the view, the floor and every still instance, batch by batch.
    private Matrix4x4 view;
    private float floorY;
    private readonly Matrix4x4[][] items = new Matrix4x4[DrawList.BatchCount][];
    private readonly Matrix4x4[][] shadows = new Matrix4x4[DrawList.BatchCount][];
    private readonly int[] itemCounts = new int[DrawList.BatchCount];
    private readonly int[] shadowCounts = new int[DrawList.BatchCount];

    public StillLayer()
    {
        for (int b = 0; b < DrawList.BatchCount; b++)
        {
            items[b] = new Matrix4x4[16];
            shadows[b] = new Matrix4x4[16];
        }
    }

    /// <summary>Pictures taken, for the overlay and the benchmark: each is a frame that drew the still things.</summary>
    public int Taken { get; private set; }

    /// <summary>Whether the picture held is exactly this frame's still part, seen through <paramref name="worldToClip"/>.</summary>
    public bool Shows(in Matrix4x4 worldToClip, float floor, int screenWidth, int screenHeight, DrawList list)
    {
        if (!holds || unusable || screenWidth != width || screenHeight != height || worldToClip != view || floor != floorY) return false;
        for (int b = 0; b < DrawList.BatchCount; b++)
        {
            var batch = list[b];
            if (batch.StillCount != itemCounts[b] || batch.StillCasters != shadowCounts[b]) return false;
            if (!Same(batch.Items, items[b], batch.StillCount) || !Same(batch.Shadows, shadows[b], batch.StillCasters)) return false;
        }
        return true;
    }

    /// <summary>Puts the picture on the window, colour and depth, in place of whatever was there.</summary>
    public void Show() => Copy(framebuffer, 0);

    /// <summary>
    /// Keeps what the window shows now as the picture of this frame's still part, seen through
    /// <paramref name="worldToClip"/> on a screen of this size; to be called right after the still
    /// things and their shadows were drawn, before anything that moves.
    /// </summary>
    public void Take(in Matrix4x4 worldToClip, float floor, int screenWidth, int screenHeight, DrawList list)
    {
        holds = false;
        if (!Target(screenWidth, screenHeight)) return;
        if (!checkedCopy) GlFramebuffers.GetError();
        Copy(0, framebuffer);
        if (!checkedCopy)
        {
            checkedCopy = true;
            if (GlFramebuffers.GetError() != GlFramebuffers.NoError)
            {
                unusable = true;
                return;
            }
        }
        view = worldToClip;
        floorY = floor;
        for (int b = 0; b < DrawList.BatchCount; b++)
        {
            var batch = list[b];
            itemCounts[b] = Keep(ref items[b], batch.Items, batch.StillCount);
            shadowCounts[b] = Keep(ref shadows[b], batch.Shadows, batch.StillCasters);
        }
        holds = true;
        Taken++;
    }

    /// <summary>Drops the picture: the next frame draws the still things again.</summary>
    public void Forget() => holds = false;

    private void Copy(uint from, uint to)
    {
        GlFramebuffers.BindFramebuffer(GlFramebuffers.ReadFramebuffer, from);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.DrawFramebuffer, to);
        GlFramebuffers.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorAndDepth, GlFramebuffers.Nearest);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
    }

    private static bool Same(Matrix4x4[] now, Matrix4x4[] kept, int count) =>
        MemoryMarshal.AsBytes(now.AsSpan(0, count)).SequenceEqual(MemoryMarshal.AsBytes(kept.AsSpan(0, count)));

    private static int Keep(ref Matrix4x4[] kept, Matrix4x4[] now, int count)
    {
        if (kept.Length < count) kept = new Matrix4x4[Math.Max(count, kept.Length * 2)];
        Array.Copy(now, kept, count);
        return count;
    }

    // The off-screen target at the window's size, made (or made again) when needed.
    private bool Target(int w, int h)
    {
        if (unusable) return false;
        if (framebuffer != 0 && w == width && h == height) return true;
        try
        {
            if (framebuffer == 0 && Multisampled())
            {
                unusable = true;
                return false;
            }
            Release();
            (width, height) = (w, h);
            uint id;
            GlFramebuffers.GenRenderbuffers(1, &id);
            color = id;
            GlFramebuffers.BindRenderbuffer(GlFramebuffers.Renderbuffer, color);
            GlFramebuffers.RenderbufferStorage(GlFramebuffers.Renderbuffer, GlFramebuffers.Rgba8, w, h);
            GlFramebuffers.GenRenderbuffers(1, &id);
            depth = id;
            GlFramebuffers.BindRenderbuffer(GlFramebuffers.Renderbuffer, depth);
            GlFramebuffers.RenderbufferStorage(GlFramebuffers.Renderbuffer, GlFramebuffers.Depth24Stencil8, w, h);
            GlFramebuffers.BindRenderbuffer(GlFramebuffers.Renderbuffer, 0);
            GlFramebuffers.GenFramebuffers(1, &id);
            framebuffer = id;
            GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, framebuffer);
            GlFramebuffers.FramebufferRenderbuffer(GlFramebuffers.Framebuffer, GlFramebuffers.ColorAttachment0, GlFramebuffers.Renderbuffer, color);
            GlFramebuffers.FramebufferRenderbuffer(GlFramebuffers.Framebuffer, GlFramebuffers.DepthStencilAttachment, GlFramebuffers.Renderbuffer, depth);
            bool complete = GlFramebuffers.CheckFramebufferStatus(GlFramebuffers.Framebuffer) == GlFramebuffers.FramebufferComplete;
            GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
            if (!complete) unusable = true;
            return complete;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unusable = true;
            return false;
        }
    }

    private static bool Multisampled()
    {
        int samples = 0;
        GlFramebuffers.GetIntegerv(GlFramebuffers.SampleBuffers, &samples);
        return samples != 0;
    }

    private void Release()
    {
        if (framebuffer == 0) return;
        uint id = framebuffer;
        GlFramebuffers.DeleteFramebuffers(1, &id);
        id = color;
        GlFramebuffers.DeleteRenderbuffers(1, &id);
        id = depth;
        GlFramebuffers.DeleteRenderbuffers(1, &id);
        framebuffer = color = depth = 0;
    }

    public void Dispose()
    {
        try
        {
            Release();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        holds = false;
    }
}
