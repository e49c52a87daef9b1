using System.Text.Json;

namespace Trazo.Desktop.WebView;

/// <summary>
/// A screencast frame's encoded bytes in a pooled buffer, taken straight from the message's base64
/// text: frames come 30 times a second, and a string of each (twice the text's size) plus its
/// bytes would be large-object garbage that costs the game full collections.
/// </summary>
internal sealed class EncodedFrame
{
    private byte[]? _buffer;
    private readonly int _length;

    private EncodedFrame(byte[] buffer, int length)
    {
        _buffer = buffer;
        _length = length;
    }

    public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, _length);

    public static EncodedFrame? From(JsonElement data)
    {
        if (data.ValueKind != JsonValueKind.String) return null;
        // The value as it stands in the message, quotes included; base64 needs no escapes.
        var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(data);
        if (raw.Length < 2 || raw.IndexOf((byte)'\\') >= 0) return FromText(data.GetString());
        var text = raw[1..^1];
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(System.Buffers.Text.Base64.GetMaxDecodedFromUtf8Length(text.Length));
        if (System.Buffers.Text.Base64.DecodeFromUtf8(text, buffer, out _, out var written) == System.Buffers.OperationStatus.Done)
            return new EncodedFrame(buffer, written);
        System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        return null;
    }

    private static EncodedFrame? FromText(string? base64)
    {
        if (base64 is null) return null;
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(base64.Length / 4 * 3 + 3);
        if (Convert.TryFromBase64String(base64, buffer, out var written)) return new EncodedFrame(buffer, written);
        System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        return null;
    }

    /// <summary>Gives the buffer back (once; later calls do nothing).</summary>
    public void Return()
    {
        if (Interlocked.Exchange(ref _buffer, null) is { } buffer) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
    }
}
