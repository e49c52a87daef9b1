/*
 * Appends every level to one StringBuilder with a fixed key order, "\n" line ends and culture-free
 * numbers, so equal data gives equal text. The logo rectangle comes from the World constants and
 * is the same for each level.
 */
using System.Globalization;
using System.Text;

namespace Trazo.LevelGen;

/// <summary>Writes levels.json by hand so the bytes depend on nothing but the data: one level per line.</summary>
public static class LevelJson
{
    public static string Write(IReadOnlyList<LevelData> levels)
    {
        var sb = new StringBuilder("[\n");
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            sb.Append("{\"index\":").Append(l.Index)
              .Append(",\"brand\":\"").Append(l.Brand).Append('"')
              .Append(",\"required\":").Append(l.Required)
              .Append(",\"incomplete\":\"").Append(l.Incomplete).Append('"')
              .Append(",\"complete\":\"").Append(l.Complete).Append('"')
              .Append(",\"motif\":\"").Append(l.Motif).Append('"')
              .Append(",\"logo\":{\"x\":").Append(N(World.LogoX)).Append(",\"y\":").Append(N(World.LogoY))
              .Append(",\"width\":").Append(N(World.LogoSize)).Append(",\"height\":").Append(N(World.LogoSize)).Append('}')
              .Append(",\"points\":[");
            // The comma goes before each item but the first, so an empty list still comes out as a
            // valid [].
            for (int j = 0; j < l.Points.Count; j++)
            {
                var p = l.Points[j];
                if (j > 0) sb.Append(',');
                sb.Append("{\"tag\":\"").Append(p.Tag).Append("\",\"x\":").Append(N(p.At.X)).Append(",\"y\":").Append(N(p.At.Y)).Append('}');
            }
            sb.Append("],\"stroke\":[");
            for (int j = 0; j < l.Stroke.Count; j++)
            {
                if (j > 0) sb.Append(',');
                sb.Append('[').Append(N(l.Stroke[j].X)).Append(',').Append(N(l.Stroke[j].Y)).Append(']');
            }
            sb.Append("]}").Append(i < levels.Count - 1 ? ",\n" : "\n");
        }
        return sb.Append("]\n").ToString();
    }

    /// <summary>
    /// Prints at least one and at most three decimals: 2 becomes 2.0 and 1.23456 becomes 1.235.
    /// Negative zero compares equal to 0 and is replaced by plain zero, and the invariant culture
    /// keeps the point as decimal separator.
    /// </summary>
    private static string N(double v) => (v == 0 ? 0.0 : v).ToString("0.0##", CultureInfo.InvariantCulture);
}
