using System.Drawing;
using System.Numerics;
using Raylib_cs;
using Trazo.Engine;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Widgets;
using static Raylib_cs.Raylib;
using EColor = Trazo.Engine.Widgets.Color;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>
/// Draws the game's widgets into the open window, back to front: world widgets through the camera,
/// screen widgets in the rectangles the layout gives them, and last the platform surfaces bottom to
/// top (by level, then opening order), each its picture (laid in by its fit) and then its widgets. Pictures are loaded when first drawn and released
/// when they have not been drawn for a couple of seconds; a surface's picture is uploaded when its
/// version changes and released when the surface closes.
/// <para>A frame in which nothing drawn has changed (the game's <see cref="Game.DrawVersion"/> and the
/// window's size where they were) shows the last picture again from <see cref="FrameCache"/>: it
/// is kept when a second frame in a row comes out the same, so a moving scene never pays for the copy.
/// Where a surface's opaque picture covers the whole window (a full-screen page), only it and the
/// surfaces above it are drawn, every frame: as cheap as showing a kept picture, with nothing to copy.
/// Where only the surfaces changed (a page's new frame over a still game), the game beneath them is
/// shown from its own kept picture, taken when it came out the same twice in a row under surfaces,
/// and only the surfaces are drawn over it.</para>
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    public static readonly EColor Background = EColor.Hex("#F7F2E8");

    private const float PressedDarken = 0.8f;
    private const float PressedShrink = 0.96f;
    private const float LineSpacing = 1.2f;

    private readonly Game _game;
    private readonly GameFont _font;
    private readonly ResourceCache<Texture2D> _textures;
    private readonly SurfaceTextures _surfaceTextures = new();
    private readonly StrokeRenderer _strokes;
    private readonly Vector2[] _star = new Vector2[12];
    private readonly List<(Surface Surface, List<Widget> Widgets)> _surfaceLists = [];
    private readonly FrameCache _frame = new();
    private readonly FrameCache _beneath = new();
    private (long Version, int Width, int Height)? _drawn;
    private (long Version, int Width, int Height)? _sceneDrawn;
    private double _lastDrawnAt;

    public RaylibRenderer(Game game, GameFont font)
    {
        _game = game;
        _font = font;
        _textures = new ResourceCache<Texture2D>(LoadPicture, UnloadTexture);
        _strokes = new StrokeRenderer(game);
    }

    /// <summary>The strokes' texture cache.</summary>
    public StrokeRenderer Strokes => _strokes;

    public int LoadedPictures => _textures.LoadedCount;

    /// <summary>Surfaces whose picture is on the GPU.</summary>
    public int SurfaceTextureCount => _surfaceTextures.Count;

    /// <summary>Uploads of surface pictures so far.</summary>
    public int SurfaceTextureUploads => _surfaceTextures.Uploads;

    /// <summary>Whether unchanged frames show the kept picture (on by default; off draws every frame, for comparisons).</summary>
    public bool KeepsStaticFrames { get; set; } = true;

    /// <summary>Frames drawn from scratch so far; the others showed the kept picture.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames that showed the kept picture so far.</summary>
    public long FramesShownAgain { get; private set; }

    /// <summary>Frames that drew only the surfaces, over the kept picture of the game beneath them.</summary>
    public long FramesOverKeptScene { get; private set; }

    /// <summary>Pictures taken so far of the game beneath the surfaces (each a window-sized texture's copy).</summary>
    public int ScenePicturesTaken => _beneath.Captures;

    public void Draw()
    {
        var (width, height) = (GetRenderWidth(), GetRenderHeight());
        var state = (_game.DrawVersion, width, height);
        // The game beneath the surfaces: its look moves with every change but the surfaces' own.
        var scene = (_game.DrawVersion - _game.Surfaces.Version, width, height);
        if (CoveringSurface() is { } cover)
        {
            DrawSurfaces(cover);
            FramesDrawn++;
            _frame.Drop();
            _drawn = null;
            return;
        }
        var same = state == _drawn;
        if (same && KeepsStaticFrames && _frame.Holds(width, height))
        {
            _frame.Present(GetScreenWidth(), GetScreenHeight());
            // Pictures left out of the kept one still go after a while; those in it stay.
            _textures.Trim(_game.Time.RealtimeSinceStartup, _lastDrawnAt);
            FramesShownAgain++;
            return;
        }
        var sceneSame = scene == _sceneDrawn;
        var keepWhole = true;
        if (sceneSame && KeepsStaticFrames && _beneath.Holds(width, height))
        {
            // Only the surfaces changed (a page's new frame): drawn again over the game as kept.
            if (LargestOpaqueSurface() is { } hidden)
            {
                _beneath.Present(GetScreenWidth(), GetScreenHeight(), hidden);
                // The kept game round an opaque page and the page itself fill the window about
                // once, as the whole kept frame would: nothing to gain from copying it.
                keepWhole = false;
            }
            else
            {
                _beneath.Present(GetScreenWidth(), GetScreenHeight());
            }
            CollectSurfaces(0);
            DrawSurfaceLists();
            _textures.Trim(_game.Time.RealtimeSinceStartup, _lastDrawnAt);
            FramesOverKeptScene++;
        }
        else
        {
            _lastDrawnAt = _game.Time.RealtimeSinceStartup;
            // The game beneath is kept once only the surfaces over it changed (a page's frames, say);
            // a picture that stands still as a whole is kept whole below, and needs no second copy.
            DrawScene(sceneSame && !same && KeepsStaticFrames);
            FramesDrawn++;
            _sceneDrawn = scene;
        }
        // The second frame in a row that comes out the same is kept; a changing one drops it.
        if (same && KeepsStaticFrames && keepWhole) _frame.Capture(width, height);
        else _frame.Drop();
        _drawn = state;
    }

    /// <summary>The topmost visible surface whose opaque picture fills the whole window, if any.</summary>
    private int? CoveringSurface()
    {
        var all = _game.Surfaces.All;
        var screen = new RectangleF(0, 0, GetScreenWidth(), GetScreenHeight());
        for (var i = all.Count - 1; i >= 0; i--)
            if (all[i].Rect.Contains(screen) && HidesBeneath(all[i])) return i;
        return null;
    }

    /// <summary>The surface is shown with an opaque picture filling its rectangle.</summary>
    private static bool HidesBeneath(Surface s)
    {
        if (!s.Visible || s.Picture is not { Version: > 0 } p) return false;
        // A contained picture leaves its matte showing: that must be opaque too.
        if (p.Fit == PictureFit.Contain && p.Matte.A < 1) return false;
        return p.IsOpaque;
    }

    /// <summary>The largest rectangle that a visible surface's opaque picture fills, if any: nothing beneath it shows there.</summary>
    private RectangleF? LargestOpaqueSurface()
    {
        RectangleF? largest = null;
        foreach (var s in _game.Surfaces.All)
            if (HidesBeneath(s) && (largest is not { } l || s.Rect.Width * s.Rect.Height > l.Width * l.Height)) largest = s.Rect;
        return largest;
    }

    /// <summary>Surfaces from <paramref name="from"/> up, the scene beneath them unseen.</summary>
    private void DrawSurfaces(int from)
    {
        CollectSurfaces(from);
        DrawSurfaceLists();
        // The scene's strokes and pictures are kept for when it shows again.
    }

    /// <summary>The game's widgets, then the surfaces; <paramref name="keepBeneath"/> keeps the game's picture before the surfaces go over it.</summary>
    private void DrawScene(bool keepBeneath)
    {
        var scene = _game.Ui.SceneDrawList();
        // Strokes are brought up to date before the window's first pixel: a software renderer
        // then finishes their textures on its own, instead of splitting the frame where they are drawn.
        PrepareStrokes(scene);
        CollectSurfaces(0);
        ClearBackground(Background.ToRaylib());
        DrawWidgets(scene);
        // Only worth its copy while surfaces are shown, whose pictures may change over a still game.
        if (keepBeneath && _surfaceLists.Count > 0) _beneath.Capture(GetRenderWidth(), GetRenderHeight());
        else _beneath.Drop();
        DrawSurfaceLists();
        _strokes.EndFrame();
        _textures.Trim(_game.Time.RealtimeSinceStartup);
    }

    /// <summary>The visible surfaces from <paramref name="from"/> up with their widgets, their strokes brought up to date.</summary>
    private void CollectSurfaces(int from)
    {
        _surfaceLists.Clear();
        var all = _game.Surfaces.All;
        for (var i = from; i < all.Count; i++)
            if (all[i].Visible) _surfaceLists.Add((all[i], _game.Ui.SurfaceDrawList(all[i])));
        foreach (var (_, widgets) in _surfaceLists) PrepareStrokes(widgets);
    }

    private void DrawSurfaceLists()
    {
        foreach (var (surface, widgets) in _surfaceLists)
        {
            DrawSurfacePicture(surface);
            DrawWidgets(widgets);
        }
        _surfaceTextures.ReleaseClosed();
    }

    private void PrepareStrokes(List<Widget> widgets)
    {
        foreach (var widget in widgets)
            if (widget is LineDisplay line) _strokes.Prepare(line);
    }

    private void DrawSurfacePicture(Surface surface)
    {
        if (surface.Picture is not { } picture) return;
        // Placed at every draw, so the picture keeps its shape through a resize.
        var (source, target) = picture.Place(surface.Rect);
        // Pixel for pixel (a page's frame at its surface's size) needs no filtering between them.
        var exact = source.Size == target.Size && target.X == MathF.Round(target.X) && target.Y == MathF.Round(target.Y);
        if (_surfaceTextures.Get(surface, exact) is not { } texture) return;
        if (picture.Matte.A > 0) DrawRectangleRec(ToRaylib(surface.Rect), picture.Matte.ToRaylib());
        // An upright picture gains nothing from the window's samples, and filling them costs a
        // software renderer four times the pixels of a full-screen page.
        GlMultisample.Off();
        // Over an opaque picture blending changes nothing, but costs a software renderer a read of
        // every pixel beneath it.
        var opaque = picture.IsOpaque;
        if (opaque) OpaqueBlend.Begin();
        DrawTexturePro(texture, ToRaylib(source), ToRaylib(target), Vector2.Zero, 0, RColor.White);
        if (opaque) OpaqueBlend.End();
        GlMultisample.On();
    }

    private void DrawWidgets(List<Widget> widgets)
    {
        RectangleF? scissor = null;
        foreach (var widget in widgets)
        {
            // Widgets inside a scroll view are cut to its viewport; the scissor changes only
            // between runs of widgets with different clips.
            var clip = widget.Space == WidgetSpace.Screen ? _game.Ui.ClipRect(widget) : null;
            if (clip != scissor)
            {
                if (scissor is not null) EndScissorMode();
                if (clip is { } c)
                {
                    var x = (int)MathF.Floor(c.X);
                    var y = (int)MathF.Floor(c.Y);
                    BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.Right) - x), Math.Max(0, (int)MathF.Ceiling(c.Bottom) - y));
                }
                scissor = clip;
            }
            switch (widget)
            {
                case ImageWidget image:
                    DrawImage(image);
                    break;
                case ButtonWidget button:
                    DrawButton(button);
                    break;
                case TextWidget text:
                    DrawText(text);
                    break;
                case LineDisplay line:
                    _strokes.Draw(line, Alpha(line));
                    break;
                case ParticleEffect particles:
                    DrawParticles(particles);
                    break;
            }
        }
        if (scissor is not null) EndScissorMode();
    }

    private float Alpha(Widget w) =>
        w.Space == WidgetSpace.World ? w.Alpha * _game.Ui.EffectiveAlpha(w) : _game.Ui.EffectiveAlpha(w);

    /// <summary>Pixels per size unit: reference pixels on screen, world units in the world.</summary>
    private float Scale(Widget w) => w.Space == WidgetSpace.World ? _game.Camera.PixelsPerUnit : _game.Ui.ScaleFactor;

    private void DrawImage(ImageWidget image)
    {
        var rect = _game.Ui.ScreenRect(image);
        var color = image.Color;
        if (image.Owner.GetComponent<ButtonWidget>() is { IsPressed: true })
        {
            rect = Shrink(rect, PressedShrink);
            color = color.Darker(PressedDarken);
        }
        var alpha = Alpha(image);
        if (image.Picture is { } picture && _textures.Get(picture.AssetPath, _game.Time.RealtimeSinceStartup) is { } texture)
        {
            var dest = image.PreserveAspect ? Fit(rect, texture.Width, texture.Height) : rect;
            DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), ToRaylib(dest), Vector2.Zero, 0, color.ToRaylib(alpha));
            return;
        }
        Rounded(rect, image.CornerRadius * _game.Ui.ScaleFactor, color.ToRaylib(alpha));
    }

    private void DrawButton(ButtonWidget button)
    {
        // With an image on the same object, the image is the button's look.
        if (button.Owner.GetComponent<ImageWidget>() is not null) return;
        var rect = _game.Ui.ScreenRect(button);
        var alpha = Alpha(button);
        var radius = button.CornerRadius * _game.Ui.ScaleFactor;
        var drop = MathF.Max(2f, 4f * Scale(button));
        if (button.IsPressed)
        {
            var pressed = Shrink(rect, PressedShrink);
            pressed.Y += drop / 2;
            Rounded(pressed, radius, button.Face.Darker(PressedDarken).ToRaylib(alpha));
            return;
        }
        var shadow = rect;
        shadow.Y += drop;
        Rounded(shadow, radius, button.Face.Darker(0.62f).ToRaylib(alpha));
        Rounded(rect, radius, button.Face.ToRaylib(alpha));
    }

    private void DrawText(TextWidget text)
    {
        if (text.Text.Length == 0) return;
        var rect = _game.Ui.ScreenRect(text);
        var size = MathF.Max(1f, text.FontSize * Scale(text));
        var color = text.Color.ToRaylib(Alpha(text));
        // A label sinks with the button it sits on.
        if (PressedButtonOf(text) is not null) rect.Y += MathF.Max(1f, 2f * Scale(text));
        var lines = text.Wrap ? TextLayout.Wrap(text.Text, rect.Width, s => _font.Measure(s, size)) : [.. text.Text.Split('\n')];
        var lineHeight = size * LineSpacing;
        var blockHeight = lines.Count * lineHeight - (lineHeight - size);
        var y = rect.Y + (rect.Height - blockHeight) / 2;
        foreach (var line in lines)
        {
            var width = _font.Measure(line, size);
            var x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - width,
                _ => rect.X + (rect.Width - width) / 2,
            };
            _font.Draw(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            y += lineHeight;
        }
    }

    private void DrawParticles(ParticleEffect effect)
    {
        var camera = _game.Camera;
        var alpha = Alpha(effect);
        foreach (var p in effect.Particles)
        {
            var centre = camera.WorldToScreen(new Vector3(p.Position, 0));
            var radius = MathF.Max(1f, p.Size * camera.PixelsPerUnit / 2);
            var color = p.Color.ToRaylib(alpha * p.Remaining);
            if (effect.Shape == ParticleShape.Circle) DrawCircleV(centre, radius, color);
            else DrawStar(centre, radius, p.Rotation, color);
        }
    }

    private void DrawStar(Vector2 centre, float radius, float rotation, RColor color)
    {
        // A five-pointed star as a triangle fan: the centre, then ten points alternating outer and
        // inner radius, closed on the first. Screen y runs down, so angles go the other way round.
        _star[0] = centre;
        for (var i = 0; i <= 10; i++)
        {
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            var a = rotation - MathF.PI / 2 - i * MathF.PI / 5;
            _star[i + 1] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        DrawTriangleFan(_star, _star.Length, color);
    }

    private static ButtonWidget? PressedButtonOf(Widget w)
    {
        for (var o = w.Owner; o is not null; o = o.Parent)
            if (o.GetComponent<ButtonWidget>() is { } b) return b.IsPressed ? b : null;
        return null;
    }

    private static void Rounded(RectangleF rect, float radius, RColor color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        var shortSide = MathF.Min(rect.Width, rect.Height);
        var roundness = radius <= 0 ? 0 : Math.Clamp(2 * radius / shortSide, 0f, 1f);
        if (roundness == 0) DrawRectangleRec(ToRaylib(rect), color);
        else DrawRectangleRounded(ToRaylib(rect), roundness, 12, color);
    }

    private static RectangleF Shrink(RectangleF r, float factor)
    {
        var w = r.Width * factor;
        var h = r.Height * factor;
        return new RectangleF(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    /// <summary>The largest rectangle of the picture's aspect centred in <paramref name="r"/>.</summary>
    private static RectangleF Fit(RectangleF r, int width, int height)
    {
        if (width <= 0 || height <= 0) return r;
        var scale = MathF.Min(r.Width / width, r.Height / height);
        var w = width * scale;
        var h = height * scale;
        return new RectangleF(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    private static Rectangle ToRaylib(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);

    private Texture2D? LoadPicture(string assetPath)
    {
        string path;
        try
        {
            path = _game.Files.AssetPath(assetPath);
        }
        catch (UnauthorizedAccessException e)
        {
            _game.Log.Warning($"Picture refused: {e.Message}");
            return null;
        }
        if (!File.Exists(path))
        {
            _game.Log.Warning($"Picture not found: {assetPath}");
            return null;
        }
        var texture = LoadTexture(path);
        if (!IsTextureValid(texture))
        {
            _game.Log.Warning($"Picture could not be loaded: {assetPath}");
            return null;
        }
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        _textures.Clear();
        _frame.Dispose();
        _beneath.Dispose();
        _surfaceTextures.Dispose();
        _strokes.Dispose();
    }
}
