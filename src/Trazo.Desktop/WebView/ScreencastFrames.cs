using System.Diagnostics;
using System.Text.Json;
using PuppeteerSharp;
using Trazo.Platform.WebView;

namespace Trazo.Desktop.WebView;

/// <summary>
/// Takes a page's screencast frames: paces the acknowledgements that let the browser send the
/// next, and decodes them off the main thread, one at a time, into the view's own frame buffers,
/// before offering them to the view.
/// </summary>
internal sealed class ScreencastFrames(IWebPageEvents events, CancellationToken closed)
{
    // The browser sends the next frame only once the last is acknowledged; acknowledging at most
    // this often keeps an animated page near 30 frames a second. At every frame, a full-window
    // animation cost the game's 60 fps window about a fifth of its frames on a busy machine. A
    // page that stops changing still gets its last frame, and a page that never changes its first.
    private static readonly TimeSpan FrameInterval = TimeSpan.FromMilliseconds(33);

    private int _decoding;
    private EncodedFrame? _pendingFrame;
    private TimeSpan _lastAck;

    /// <summary>One "Page.screencastFrame" message's data.</summary>
    public void Received(IPage page, JsonElement data)
    {
        var session = data.GetProperty("sessionId").GetInt32();
        Offer(EncodedFrame.From(data.GetProperty("data")));
        _ = AckAsync(page, session, NextAckDelay());
    }

    private TimeSpan NextAckDelay()
    {
        var now = Stopwatch.GetElapsedTime(0);
        var due = _lastAck + FrameInterval;
        _lastAck = due > now ? due : now;
        return due > now ? due - now : TimeSpan.Zero;
    }

    private static async Task AckAsync(IPage page, int session, TimeSpan delay)
    {
        try
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            await page.Client.SendAsync("Page.screencastFrameAck", new Dictionary<string, object> { ["sessionId"] = session }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is PuppeteerException or InvalidOperationException)
        {
        }
    }

    // One decode at a time; frames arriving meanwhile replace each other.
    private void Offer(EncodedFrame? frame)
    {
        if (frame is null) return;
        Interlocked.Exchange(ref _pendingFrame, frame)?.Return();
        if (Interlocked.Exchange(ref _decoding, 1) == 1) return;
        _ = Task.Run(() =>
        {
            while (true)
            {
                var next = Interlocked.Exchange(ref _pendingFrame, null);
                if (next is not null)
                {
                    try
                    {
                        if (!closed.IsCancellationRequested && FrameDecoder.Decode(next.Bytes, events.Buffers.Rent, events.Buffers.Return) is { } f)
                            events.Frame(f.Rgba, f.Width, f.Height);
                    }
                    finally
                    {
                        next.Return();
                    }
                }
                Volatile.Write(ref _decoding, 0);
                if (Volatile.Read(ref _pendingFrame) is null || Interlocked.Exchange(ref _decoding, 1) == 1) return;
            }
        });
    }
}
