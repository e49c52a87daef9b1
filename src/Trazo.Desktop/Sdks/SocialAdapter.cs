/*
 * Hands app events to the wrapped social SDK unchanged; parameters left out by the caller reach it
 * as null, not as an empty dictionary.
 */
using Trazo.Platform;
using Trazo.Sdks.Social;

using Trazo.Desktop.Backend;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Sdks;

/// <summary>The social stand-in behind the system's social interface.</summary>
public sealed class SocialAdapter(SocialSdk sdk) : ISocialSdk
{
    public void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object>? parameters = null) =>
        sdk.LogAppEvent(name, value, parameters);
}
