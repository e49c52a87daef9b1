using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Backend;

/// <summary>
/// The window's last finished picture, kept in a texture so that a frame in which nothing drawn has
/// changed shows it again instead of drawing the scene from scratch. The copy is taken from the
/// window's own buffer (its samples resolved, as the screen shows them) by OpenGL's copy call, which
/// raylib has no call for; where that is not found nothing is kept and every frame is drawn.
/// </summary>
public sealed unsafe class FrameCache : IDisposable
{
    private const uint Texture2DTarget = 0x0DE1;

    // The loader's variable holding the entry point, filled when the window opens (see GlMultisample).
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, void>* CopySlot;

    private Texture2D _texture;
    private bool _held;

    static FrameCache()
    {
        if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library) &&
            NativeLibrary.TryGetExport(library, "glad_glCopyTexSubImage2D", out var copy))
            CopySlot = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>*)copy;
    }

    private static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> CopyCall => CopySlot == null ? null : *CopySlot;

    /// <summary>Whether a picture can be kept here (the copy call was found in an open window).</summary>
    public static bool Available => CopyCall != null;

    /// <summary>A picture is held, of the window's current size in pixels.</summary>
    public bool Holds(int width, int height) => _held && _texture.Width == width && _texture.Height == height;

    /// <summary>Pictures taken so far.</summary>
    public int Captures { get; private set; }

    /// <summary>Keeps what the window's buffer holds now (everything batched is drawn first).</summary>
    public void Capture(int width, int height)
    {
        if (!Available || width <= 0 || height <= 0) return;
        if (_texture.Id == 0 || _texture.Width != width || _texture.Height != height)
        {
            Release();
            var blank = GenImageColor(width, height, Color.Blank);
            _texture = LoadTextureFromImage(blank);
            UnloadImage(blank);
            if (!IsTextureValid(_texture))
            {
                _texture = default;
                return;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(_texture.Id);
        CopyCall(Texture2DTarget, 0, 0, 0, 0, 0, width, height);
        Rlgl.DisableTexture();
        _held = true;
        Captures++;
    }

    /// <summary>Draws the kept picture over the whole window as it was, pixel for pixel.</summary>
    public void Present(int screenWidth, int screenHeight)
    {
        // OpenGL's rows run bottom up; the copy replaces every pixel, its alpha included.
        GlMultisample.Off();
        OpaqueBlend.Begin();
        DrawTexturePro(_texture, new Rectangle(0, 0, _texture.Width, -_texture.Height),
            new Rectangle(0, 0, screenWidth, screenHeight), System.Numerics.Vector2.Zero, 0, Color.White);
        OpaqueBlend.End();
        GlMultisample.On();
    }

    /// <summary>
    /// Draws the kept picture round <paramref name="hidden"/> (window pixels, clipped to it), which
    /// something opaque drawn next covers: strips of the picture's own pixels, a pixel into it at most.
    /// </summary>
    public void Present(int screenWidth, int screenHeight, System.Drawing.RectangleF hidden)
    {
        var (w, h) = (screenWidth, screenHeight);
        var top = Math.Clamp((int)MathF.Ceiling(hidden.Top), 0, h);
        var bottom = Math.Clamp((int)MathF.Floor(hidden.Bottom), top, h);
        var left = Math.Clamp((int)MathF.Ceiling(hidden.Left), 0, w);
        var right = Math.Clamp((int)MathF.Floor(hidden.Right), left, w);
        GlMultisample.Off();
        OpaqueBlend.Begin();
        Strip(0, 0, w, top, h);
        Strip(0, bottom, w, h - bottom, h);
        Strip(0, top, left, bottom - top, h);
        Strip(right, top, w - right, bottom - top, h);
        OpaqueBlend.End();
        GlMultisample.On();
    }

    // One window rectangle of the kept picture, whose rows run bottom up.
    private void Strip(int x, int y, int width, int height, int screenHeight)
    {
        if (width <= 0 || height <= 0) return;
        DrawTexturePro(_texture, new Rectangle(x, screenHeight - y - height, width, -height),
            new Rectangle(x, y, width, height), System.Numerics.Vector2.Zero, 0, Color.White);
    }

    /// <summary>Forgets the picture (something drawn changed); the texture stays for the next one.</summary>
    public void Drop() => _held = false;

    public void Dispose() => Release();

    private void Release()
    {
        if (_texture.Id != 0) UnloadTexture(_texture);
        _texture = default;
        _held = false;
    }
}
