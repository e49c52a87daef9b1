using System.Text.Json;

namespace Trazo.Engine.Reports;

/// <summary>
/// One thing that happened, as the studio's server reads it: a JSON object with its
/// <c>kind</c> and <c>time</c> (unix milliseconds). Immutable, so it can cross to the queue's
/// worker as it is; written there, never on the thread that made it.
/// </summary>
public abstract record Report(long Time)
{
    /// <summary>Longest text a report keeps of a field that comes from outside (an error, a parameter).</summary>
    public const int MaxText = 500;

    public abstract string Kind { get; }

    public void WriteTo(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("kind", Kind);
        json.WriteNumber("time", Time);
        WriteFields(json);
        json.WriteEndObject();
    }

    protected abstract void WriteFields(Utf8JsonWriter json);

    /// <summary>Unix milliseconds of a calendar time.</summary>
    public static long Millis(DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    protected static string Cut(string? text, int max = MaxText) => text is null ? "" : text.Length <= max ? text : text[..max];
}
