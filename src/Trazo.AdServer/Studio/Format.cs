using System.Globalization;

namespace Trazo.AdServer.Studio;

/// <summary>How the console writes numbers: whole counts as they are, rates as percentages with one decimal.</summary>
internal static class Format
{
    public static string Number(object? value) => value switch
    {
        null => "",
        double d => d.ToString("0.#", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>A share as a percentage (one decimal), null when there is nothing to divide by.</summary>
    public static double? Percent(long part, long whole) => whole == 0 ? null : Math.Round(100.0 * part / whole, 1);
}
