using System.Text;
using System.Text.Json;
using Trazo.Engine.Timing;

namespace Trazo.Sdks.Analytics;

/// <summary>
/// Appends one JSON object per event, <c>{"name":...,"value":...,"time":...}</c>, to a file in the
/// data folder. Safe to call from any thread; each line is flushed as it is written.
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

    public void Write(string name, double? value, DateTimeOffset time)
    {
        var line = Format(name, value, time);
        lock (_gate)
        {
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            file.Write(bytes);
            file.Flush();
        }
    }

    public static string Format(string name, double? value, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            if (value is { } v) json.WriteNumber("value", v);
            else json.WriteNull("value");
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
