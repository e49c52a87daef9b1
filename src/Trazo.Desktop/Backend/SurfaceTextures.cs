using Raylib_cs;
using Trazo.Engine.Surfaces;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Backend;

/// <summary>
/// The GPU copies of the surfaces' pictures: uploaded again only when a picture's version changes
/// (in place while its size stays), released when the surface closes or drops its picture.
/// </summary>
public sealed class SurfaceTextures : IDisposable
{
    private readonly Dictionary<Surface, Entry> _entries = [];

    public int Count => _entries.Count;

    /// <summary>Uploads so far, first ones and updates alike.</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// The texture of the surface's current picture, uploading it if it changed; null without pixels.
    /// <paramref name="exact"/>: drawn pixel for pixel, so sampled without filtering.
    /// </summary>
    public Texture2D? Get(Surface surface, bool exact = false)
    {
        var texture = Get(surface);
        if (texture is { } t && _entries[surface] is { } entry && entry.Exact != exact)
        {
            SetTextureFilter(t, exact ? TextureFilter.Point : TextureFilter.Bilinear);
            entry.Exact = exact;
        }
        return texture;
    }

    private Texture2D? Get(Surface surface)
    {
        if (surface.Picture is not { Version: > 0 } picture)
        {
            Release(surface);
            return null;
        }
        _entries.TryGetValue(surface, out var entry);
        if (entry is not null && ReferenceEquals(entry.Picture, picture) && entry.Version == picture.Version) return entry.Texture;
        if (entry is not null && entry.Texture.Width == picture.Width && entry.Texture.Height == picture.Height)
        {
            UpdateTexture(entry.Texture, picture.Pixels);
        }
        else
        {
            Release(surface);
            if (Create(picture) is not { } texture) return null;
            entry = new Entry { Texture = texture };
            _entries[surface] = entry;
        }
        entry.Picture = picture;
        entry.Version = picture.Version;
        Uploads++;
        return entry.Texture;
    }

    /// <summary>Releases the textures of surfaces that have closed.</summary>
    public void ReleaseClosed()
    {
        List<Surface>? closed = null;
        foreach (var surface in _entries.Keys)
            if (surface.IsClosed) (closed ??= []).Add(surface);
        if (closed is null) return;
        foreach (var surface in closed) Release(surface);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) UnloadTexture(entry.Texture);
        _entries.Clear();
    }

    private void Release(Surface surface)
    {
        if (_entries.Remove(surface, out var entry)) UnloadTexture(entry.Texture);
    }

    private static unsafe Texture2D? Create(SurfacePicture picture)
    {
        Texture2D texture;
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = LoadTextureFromImage(image);
        }
        if (!IsTextureValid(texture)) return null;
        SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private sealed class Entry
    {
        public Texture2D Texture { get; init; }

        public SurfacePicture? Picture { get; set; }

        public int Version { get; set; }

        public bool Exact { get; set; }
    }
}
