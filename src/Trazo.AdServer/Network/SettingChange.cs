namespace Trazo.AdServer.Network;

/// <summary>One setting to change. Without a format it applies to every format of the network.</summary>
internal sealed record SettingChange(string Network, string? Format, string Field, SettingValue Value)
{
    public string Path => Format is null ? $"{Shown(Network)}.{Shown(Field)}" : $"{Shown(Network)}.{Shown(Format)}.{Shown(Field)}";

    /// <summary>
    /// A name from outside as a message may quote it: short, with anything unprintable (a lone surrogate
    /// cannot even be written as JSON) replaced by "?".
    /// </summary>
    public static string Shown(string name)
    {
        var shown = name.Length > 60 ? name[..60] + "..." : name;
        return string.Create(shown.Length, shown, (span, text) =>
        {
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                var printable = char.IsHighSurrogate(c) ? i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                    : char.IsLowSurrogate(c) ? i > 0 && char.IsHighSurrogate(text[i - 1])
                    : !char.IsControl(c);
                span[i] = printable ? c : '?';
            }
        });
    }
}
