using Trazo.Engine.Timing;
using Trazo.Sdks.Analytics;

namespace Trazo.Sdks.Social;

/// <summary>Stand-in for the social SDK's app events: each one is appended to <c>social-events.jsonl</c>.</summary>
public sealed class SocialSdk
{
    public const string FileName = "social-events.jsonl";

    public SocialSdk(string dataDir, IWallClock clock) => Lines = new EventLines(Path.Combine(dataDir, FileName), clock);

    public EventLines Lines { get; }

    public void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Lines.Write(name, value);
    }
}
