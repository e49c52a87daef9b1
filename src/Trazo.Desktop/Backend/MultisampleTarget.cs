using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trazo.Desktop.Backend;

/// <summary>
/// A multisampled colour buffer of a render texture's size, drawn into instead of the texture and
/// resolved into it, so what is kept in the texture has the same smoothed edges as what the
/// multisampled window draws directly. raylib makes no multisampled buffers of its own; the few GL
/// calls it lacks are taken from the function pointers its own GL loader filled for the window's
/// context.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const int GlSamples = 0x80A9;
    private const int GlMaxSamples = 0x8D57;
    private const int GlRenderbuffer = 0x8D41;
    private const int GlRgba8 = 0x8058;
    private const int GlFramebuffer = 0x8D40;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;
    private const int GlNearest = 0x2600;

    private static bool _loaded;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;

    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;

    private readonly uint _framebuffer;
    private uint _colour;

    private MultisampleTarget(uint framebuffer, uint colour, int width, int height)
    {
        _framebuffer = framebuffer;
        _colour = colour;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The buffer as raylib's texture mode takes it: only its framebuffer and size are used there.</summary>
    public RenderTexture2D AsRenderTexture => new()
    {
        Id = _framebuffer,
        Texture = new Texture2D { Id = 0, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>
    /// A buffer with as many samples as the window has, or null where the window is not
    /// multisampled (a plain texture then matches it) or the GL calls are not there.
    /// Call with the window's framebuffer bound, outside texture mode.
    /// </summary>
    public static MultisampleTarget? Create(int width, int height)
    {
        if (!Load()) return null;
        int samples = 0, most = 0;
        _getIntegerv(GlSamples, &samples);
        _getIntegerv(GlMaxSamples, &most);
        samples = Math.Min(samples, most);
        if (samples <= 1) return null;

        uint colour = 0;
        _genRenderbuffers(1, &colour);
        _bindRenderbuffer(GlRenderbuffer, colour);
        _renderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        var target = new MultisampleTarget(framebuffer, colour, width, height);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            target.Dispose();
            return null;
        }
        return target;
    }

    /// <summary>
    /// Resolves the rows from <paramref name="top"/> to <paramref name="bottom"/> (the window's
    /// pixels, top down) into <paramref name="texture"/>'s framebuffer. Call outside texture mode.
    /// </summary>
    public void ResolveRows(RenderTexture2D texture, int top, int bottom)
    {
        top = Math.Clamp(top, 0, Height);
        bottom = Math.Clamp(bottom, 0, Height);
        if (bottom <= top) return;
        // Texture mode draws the window's top row at the buffer's last row (GL counts rows upwards).
        var y0 = Height - bottom;
        var y1 = Height - top;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, texture.Id);
        _blitFramebuffer(0, y0, Width, y1, 0, y0, Width, y1, GlColorBufferBit, GlNearest);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_framebuffer);
        if (_colour != 0)
        {
            var colour = _colour;
            _deleteRenderbuffers(1, &colour);
            _colour = 0;
        }
    }

    private static bool Load()
    {
        if (_loaded) return _getIntegerv != null;
        _loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return false;
        IntPtr Pointer(string name) =>
            NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;
        var getIntegerv = Pointer("glGetIntegerv");
        var gen = Pointer("glGenRenderbuffers");
        var bind = Pointer("glBindRenderbuffer");
        var storage = Pointer("glRenderbufferStorageMultisample");
        var delete = Pointer("glDeleteRenderbuffers");
        var blit = Pointer("glBlitFramebuffer");
        if (getIntegerv == 0 || gen == 0 || bind == 0 || storage == 0 || delete == 0 || blit == 0) return false;
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)gen;
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)bind;
        _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)storage;
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)delete;
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blit;
        _getIntegerv = (delegate* unmanaged<int, int*, void>)getIntegerv;
        return true;
    }
}
