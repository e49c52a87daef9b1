namespace Trazo.Platform.WebView;

/// <summary>
/// A view's page-frame buffers, used again frame after frame: a page streams a picture of a few
/// megabytes 30 times a second, and an array for each would be large-object garbage that costs the
/// game full collections. Every buffer has the length of the current frame size; a frame of another
/// size gets new buffers and the old ones are dropped. Callable from any thread.
/// <para>Who holds a buffer: the decoder from <see cref="Rent"/> until it hands it to
/// <see cref="IWebPageEvents.Frame"/>, then the view. The view keeps the buffer of the frame it
/// shows (<see cref="InAppWebView.Frame"/>, the surface's picture) until a newer frame has replaced
/// it, and gives back at once the frames it leaves out. A buffer is rented out again only once it
/// has come back through <see cref="Return"/>, so nothing held is ever written.</para>
/// </summary>
public sealed class FrameBuffers
{
    // The shown frame's buffer is out; one being decoded and one waiting for the main thread are
    // what a steady stream needs beside it.
    private const int MostKept = 3;

    private readonly Lock _lock = new();
    private readonly Stack<byte[]> _free = new();
    private int _length;

    /// <summary>Buffers made so far (those used again not counted).</summary>
    public int Made { get; private set; }

    /// <summary>A buffer of exactly <paramref name="length"/> bytes, its old contents left in it.</summary>
    public byte[] Rent(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        lock (_lock)
        {
            if (length != _length)
            {
                _free.Clear();
                _length = length;
            }
            else if (_free.TryPop(out var kept))
            {
                return kept;
            }
            Made++;
        }
        // Every byte is written by the decoder: no need to clear it first.
        return GC.AllocateUninitializedArray<byte>(length);
    }

    /// <summary>Gives a buffer back; it must not be read or written afterwards. One of another size is dropped.</summary>
    public void Return(byte[]? buffer)
    {
        if (buffer is null) return;
        lock (_lock)
        {
            if (buffer.Length == _length && _free.Count < MostKept && !_free.Contains(buffer)) _free.Push(buffer);
        }
    }
}
