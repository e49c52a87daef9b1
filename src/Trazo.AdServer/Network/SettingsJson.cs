/*
 * Converts between a settings snapshot and JSON in both directions. Writing walks the ad network
 * catalogue and looks each format up in the snapshot, so output order is the catalogue's. Reading
 * flattens a partial object into a list of changes and checks only its nesting. Names and value
 * ranges are checked later, when NetworkSettings.With applies the list.
 */
using System.Text.Json;

namespace Trazo.AdServer.Network;

/// <summary>
/// The settings as JSON: <c>{"Admob":{"banner":{"fill":1,...},...},"Unity":{...}}</c>. A change is a
/// partial object of the same shape; every name in it must be known.
/// </summary>
internal static class SettingsJson
{
    public static void Write(Utf8JsonWriter json, NetworkSettings settings)
    {
        json.WriteStartObject();
        foreach (var network in AdNetworkCatalog.All)
        {
            json.WriteStartObject(network.Name);
            foreach (var format in network.Formats)
            {
                // The indexer throws on a missing key, but snapshots start from Defaults, which is
                // keyed from this same catalogue, so each pair is found.
                var s = settings[network.Name, format];
                json.WriteStartObject(format);
                json.WriteNumber(SettingFields.Fill, s.Fill);
                json.WriteNumber(SettingFields.LatencyMs, s.LatencyMs);
                if (s.Error is null)
                {
                    // No error is written as an explicit null, which SettingFields.ErrorCode reads
                    // back as no error.
                    json.WriteNull(SettingFields.Error);
                }
                else
                {
                    json.WriteString(SettingFields.Error, s.Error);
                }

                json.WriteNumber(SettingFields.ShowFailRate, s.ShowFailRate);
                json.WriteNumber(SettingFields.CloseDelayS, s.CloseDelayS);
                json.WriteNumber(SettingFields.CountdownS, s.CountdownS);
                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        json.WriteEndObject();
    }

    /// <summary>The changes a partial settings object asks for.</summary>
    /// <param name="where">What the object is, for messages ("the body", "seed networks").</param>
    /// <exception cref="NetworkSettingsException">The object is not of the settings' shape.</exception>
    public static List<SettingChange> ReadChanges(JsonElement root, string where)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new NetworkSettingsException($"{where} must be an object of networks");
        }

        // Document order is kept, so if a field is repeated the later value wins when the list is
        // applied. {"Admob":{"banner":{"fill":0.5}}} gives one change: Admob, banner, fill, 0.5.
        // An empty object adds none.
        var changes = new List<SettingChange>();
        foreach (var network in root.EnumerateObject())
        {
            if (network.Value.ValueKind != JsonValueKind.Object)
            {
                throw new NetworkSettingsException($"{SettingChange.Shown(network.Name)} must be an object of formats");
            }

            foreach (var format in network.Value.EnumerateObject())
            {
                var path = $"{SettingChange.Shown(network.Name)}.{SettingChange.Shown(format.Name)}";
                if (format.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new NetworkSettingsException($"{path} must be an object of settings");
                }

                foreach (var field in format.Value.EnumerateObject())
                {
                    // The value stays a JsonElement backed by its JsonDocument, so that document
                    // must not be disposed until the changes have been applied.
                    changes.Add(new SettingChange(network.Name, format.Name, field.Name, SettingValue.FromJson(field.Value)));
                }
            }
        }

        return changes;
    }
}
