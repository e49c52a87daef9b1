using System.Collections.Frozen;

namespace Trazo.AdServer.Network;

/// <summary>
/// The settings of every network and format at one moment. Immutable: a change builds a new snapshot,
/// so a request reads one consistent set without a lock.
/// </summary>
internal sealed class NetworkSettings
{
    private readonly FrozenDictionary<string, FormatSettings> byKey;

    private NetworkSettings(FrozenDictionary<string, FormatSettings> byKey) => this.byKey = byKey;

    /// <summary>Every format of every network at <see cref="FormatSettings.Default"/>.</summary>
    public static NetworkSettings Defaults { get; } = new(
        AdNetworkCatalog.All
            .SelectMany(n => n.Formats.Select(f => Key(n.Name, f)))
            .ToFrozenDictionary(k => k, _ => FormatSettings.Default, StringComparer.Ordinal));

    /// <param name="network">A catalogue name, as <see cref="AdNetworkInfo.Name"/> writes it.</param>
    /// <param name="format">One of that network's formats.</param>
    public FormatSettings this[string network, string format] => byKey[Key(network, format)];

    /// <summary>A new snapshot with every change applied, in order; nothing is applied when one is refused.</summary>
    /// <exception cref="NetworkSettingsException">An unknown network, format or field, or a value out of range.</exception>
    public NetworkSettings With(IEnumerable<SettingChange> changes)
    {
        var next = new Dictionary<string, FormatSettings>(byKey, StringComparer.Ordinal);
        foreach (var change in changes)
        {
            var network = AdNetworkCatalog.Find(change.Network)
                ?? throw new NetworkSettingsException(
                    $"{SettingChange.Shown(change.Network)}: unknown network (known: {string.Join(", ", AdNetworkCatalog.All.Select(n => n.Name))})");

            IEnumerable<string> formats;
            if (change.Format is null)
            {
                formats = network.Formats;
            }
            else
            {
                var format = network.Format(change.Format)
                    ?? throw new NetworkSettingsException(
                        $"{network.Name}.{SettingChange.Shown(change.Format)}: unknown format (known: {string.Join(", ", network.Formats)})");
                formats = [format];
            }

            foreach (var format in formats)
            {
                var key = Key(network.Name, format);
                next[key] = SettingFields.Set(next[key], change.Field, change.Value, change.Path);
            }
        }

        return new NetworkSettings(next.ToFrozenDictionary(StringComparer.Ordinal));
    }

    private static string Key(string network, string format) => network + "." + format;
}
