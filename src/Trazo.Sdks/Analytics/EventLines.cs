using System.Text;
using System.Text.Json;
using Trazo.Engine.Timing;

namespace Trazo.Sdks.Analytics;

/// <summary>
/// Appends one JSON object per line to a file in the data folder: an event
/// <c>{"name":...,"value":...,"time":...}</c>, or a call made to the SDK
/// <c>{"call":...,"value":...,"time":...}</c>. Safe to call from any thread; each line is flushed
/// as it is written.
/// </summary>
public sealed class EventLines
{
    private readonly object _gate = new();
    private readonly IWallClock _clock;

    public EventLines(string path, IWallClock clock)
    {
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
    }

    public string Path { get; }

    /// <summary>Writes an event stamped now.</summary>
    public void Write(string name, double? value) => Write(name, value, _clock.UtcNow);

    public void Write(string name, double? value, DateTimeOffset time) => Append(Format(name, value, time));

    /// <summary>Records a call made to the SDK (or a callback it made), with its flag when it has one.</summary>
    public void WriteCall(string call, bool? value = null) => Append(FormatCall(call, value, _clock.UtcNow));

    private void Append(string line)
    {
        lock (_gate)
        {
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            file.Write(bytes);
            file.Flush();
        }
    }

    public static string Format(string name, double? value, DateTimeOffset time) => Line(json =>
    {
        json.WriteString("name", name);
        if (value is { } v) json.WriteNumber("value", v);
        else json.WriteNull("value");
    }, time);

    public static string FormatCall(string call, bool? value, DateTimeOffset time) => Line(json =>
    {
        json.WriteString("call", call);
        if (value is { } v) json.WriteBoolean("value", v);
        else json.WriteNull("value");
    }, time);

    private static string Line(Action<Utf8JsonWriter> fields, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            fields(json);
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
