using PuppeteerSharp.Transport;

namespace Trazo.Desktop.WebView;

/// <summary>The browser's pipe as PuppeteerSharp's transport, made when the first view connects.</summary>
internal sealed class PipeTransport : IConnectionTransport
{
    private readonly BrowserPipe _pipe;
    private EventHandler<MessageReceivedEventArgs>? _received;
    private int _forwarding;

    public PipeTransport(BrowserPipe pipe)
    {
        _pipe = pipe;
        _pipe.Closed += reason => Closed?.Invoke(this, new TransportClosedEventArgs(reason));
    }

    public event EventHandler<TransportClosedEventArgs>? Closed;

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            _received += value;
            // The pipe starts reading at its first subscriber: the first reader here.
            if (Interlocked.Exchange(ref _forwarding, 1) == 0) _pipe.MessageReceived += message => _received?.Invoke(this, new MessageReceivedEventArgs(message));
        }
        remove => _received -= value;
    }

    public bool IsClosed => _pipe.IsClosed;

    public Task SendAsync(byte[] message) => _pipe.SendAsync(message);

    public void StopReading() => _pipe.StopReading();

    public void Dispose() => _pipe.Dispose();
}
