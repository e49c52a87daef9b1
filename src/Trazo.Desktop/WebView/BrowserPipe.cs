using System.Buffers;

namespace Trazo.Desktop.WebView;

/// <summary>
/// The DevTools protocol over the pair of pipes the browser reads and writes with
/// <c>--remote-debugging-pipe</c>: one JSON message after another, each ended by a NUL byte. Only
/// the game holds the other ends, so no other process can drive the browser (a TCP port on the
/// loopback would let any local process do so). Reading starts when the first reader subscribes.
/// It names no type of PuppeteerSharp (<see cref="PipeTransport"/> hands it over at the connection), so
/// starting the browser loads none of that library.
/// </summary>
internal sealed class BrowserPipe : IDisposable
{
    private const int ReadChunk = 64 * 1024;

    private readonly Stream _toBrowser;
    private readonly Stream _fromBrowser;
    private readonly SemaphoreSlim _sending = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly ArrayBufferWriter<byte> _partial = new();
    private readonly byte[] _chunk = new byte[ReadChunk];
    private int _chunkStart;
    private int _chunkEnd;
    private Action<byte[]>? _received;
    private int _reading;
    private int _closed;

    public BrowserPipe(Stream toBrowser, Stream fromBrowser)
    {
        _toBrowser = toBrowser;
        _fromBrowser = fromBrowser;
    }

    /// <summary>Once, with the reason, when the pipe closes.</summary>
    public event Action<string>? Closed;

    /// <summary>Each whole message read; the first subscriber starts the reading.</summary>
    public event Action<byte[]>? MessageReceived
    {
        add
        {
            _received += value;
            if (Interlocked.Exchange(ref _reading, 1) == 0)
                _ = Task.Factory.StartNew(ReadLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        remove => _received -= value;
    }

    public bool IsClosed => Volatile.Read(ref _closed) == 1;

    public async Task SendAsync(byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        await _sending.WaitAsync().ConfigureAwait(false);
        try
        {
            if (IsClosed) throw new IOException("the browser's pipe is closed");
            await _toBrowser.WriteAsync(message).ConfigureAwait(false);
            _toBrowser.WriteByte(0);
            await _toBrowser.FlushAsync().ConfigureAwait(false);
        }
        finally
        {
            _sending.Release();
        }
    }

    /// <summary>The next whole message, or null at end of file. Not to be mixed with a subscribed reader.</summary>
    public byte[]? ReadMessage()
    {
        while (true)
        {
            var span = _chunk.AsSpan(_chunkStart, _chunkEnd - _chunkStart);
            var nul = span.IndexOf((byte)0);
            if (nul >= 0)
            {
                _partial.Write(span[..nul]);
                _chunkStart += nul + 1;
                var message = _partial.WrittenSpan.ToArray();
                _partial.Clear();
                return message;
            }
            _partial.Write(span);
            _chunkStart = 0;
            _chunkEnd = _fromBrowser.Read(_chunk, 0, _chunk.Length);
            if (_chunkEnd == 0) return null;
        }
    }

    public void StopReading() => _stop.Cancel();

    public void Dispose()
    {
        StopReading();
        Close("the transport was disposed");
        _toBrowser.Dispose();
        _fromBrowser.Dispose();
    }

    private void ReadLoop()
    {
        string reason = "the browser closed its pipe";
        try
        {
            while (!_stop.IsCancellationRequested && ReadMessage() is { } message)
            {
                if (!_stop.IsCancellationRequested) _received?.Invoke(message);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            reason = "the browser's pipe failed: " + e.Message;
        }
        Close(reason);
    }

    private void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) == 1) return;
        Closed?.Invoke(reason);
    }
}
