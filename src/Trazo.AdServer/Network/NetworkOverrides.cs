namespace Trazo.AdServer.Network;

/// <summary>
/// Reads the override string of the command line and the seed:
/// <c>"Admob.app_open.fill=0;Unity.fill=0.5;Unity.rewarded.countdown_s=3"</c>, entries
/// <c>Network[.format].field=value</c> separated by ";". Without a format an entry applies to every
/// format of that network. Blanks around entries, names and values are ignored, and so are empty entries.
/// </summary>
public static class NetworkOverrides
{
    /// <summary>Refuses a string that does not read, names something unknown or holds a value out of range.</summary>
    /// <exception cref="NetworkSettingsException">With a message naming the entry.</exception>
    public static void Check(string text) => NetworkSettings.Defaults.With(Parse(text));

    internal static IReadOnlyList<SettingChange> Parse(string text)
    {
        var changes = new List<SettingChange>();
        foreach (var raw in text.Split(';'))
        {
            var entry = raw.Trim();
            if (entry.Length == 0)
            {
                continue;
            }

            var eq = entry.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
            {
                throw new NetworkSettingsException($"\"{entry}\": expected Network[.format].field=value");
            }

            var names = entry[..eq].Split('.').Select(n => n.Trim()).ToArray();
            var value = entry[(eq + 1)..].Trim();
            if (names.Length is < 2 or > 3 || names.Any(n => n.Length == 0))
            {
                throw new NetworkSettingsException($"\"{entry}\": expected Network[.format].field=value");
            }

            if (value.Length == 0 && names[^1] != SettingFields.Error)
            {
                throw new NetworkSettingsException($"\"{entry}\": no value");
            }

            changes.Add(names.Length == 2
                ? new SettingChange(names[0], null, names[1], SettingValue.FromText(value))
                : new SettingChange(names[0], names[1], names[2], SettingValue.FromText(value)));
        }

        return changes;
    }
}
