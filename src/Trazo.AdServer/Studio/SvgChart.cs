/*
 * Builds line and bar charts as SVG text, with an HTML legend to match. Lines and Bars each hand
 * Draw a callback; Draw finds the largest value, fixes the vertical scale from it, writes the
 * title, grid and labels, and only then runs the callback to add the marks. The callback receives
 * that same scale as a function, so marks and grid lines agree. Series and categories are matched
 * by index, so a series needs a value or null for every category.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Trazo.AdServer.Studio;

/// <summary>One named row of values of a chart, one value per category (null: no value there).</summary>
internal sealed record ChartSeries(string Name, IReadOnlyList<double?> Values);

/// <summary>
/// Charts drawn by the server as inline SVG: lines over days, bars (stacked or side by side) over categories.
/// No style or script: colours are attributes, so the pages' strict Content-Security-Policy holds. Every mark
/// carries its series, category and value as data attributes and a tooltip.
/// </summary>
internal static class SvgChart
{
    /// <summary>
    /// Sizes are in viewBox units, so the drawing scales with the page. The left margin holds the
    /// value labels and the unit, the bottom one the slanted category labels.
    /// </summary>
    private const int Width = 720;
    private const int Height = 300;
    private const int Left = 56;
    private const int Right = 12;
    private const int Top = 14;
    private const int Bottom = 64;

    /// <summary>
    /// Picked by series index modulo the length, so a ninth series repeats the first colour. Legend
    /// writes the same index as a class, s0 to s7, so the swatch styles must follow this order.
    /// </summary>
    public static readonly string[] Colours = ["#1f5fa8", "#c2410c", "#15803d", "#7e22ce", "#a16207", "#0e7490", "#be185d", "#4b5563"];

    private static readonly HtmlEncoder Html = HtmlEncoder.Default;

    public static string Lines(string id, string title, IReadOnlyList<string> categories, IReadOnlyList<ChartSeries> series, string unit) =>
        Draw(id, title, categories, series, unit, (svg, scale) =>
        {
            // Points run from edge to edge, so n categories leave n - 1 gaps: three give a step of
            // 326 and x at 56, 382 and 708. A lone category has no gap to divide by and is centred
            // at 382.
            var step = categories.Count > 1 ? PlotWidth / (categories.Count - 1.0) : 0;
            for (var s = 0; s < series.Count; s++)
            {
                var points = new List<(double X, double Y, int I)>();
                for (var i = 0; i < categories.Count; i++)
                {
                    // A null adds no point, so the line joins its neighbours straight across the
                    // gap. The category index is kept with each point because list positions no
                    // longer match it.
                    if (series[s].Values[i] is { } v)
                    {
                        points.Add((Left + (categories.Count > 1 ? i * step : PlotWidth / 2.0), scale(v), i));
                    }
                }

                var colour = Colours[s % Colours.Length];
                if (points.Count > 1)
                {
                    svg.Append("<polyline fill=\"none\" stroke=\"").Append(colour).Append("\" stroke-width=\"2\" points=\"")
                        .AppendJoin(' ', points.Select(p => N(p.X) + "," + N(p.Y))).Append("\"/>\n");
                }

                foreach (var (x, y, i) in points)
                {
                    svg.Append("<circle cx=\"").Append(N(x)).Append("\" cy=\"").Append(N(y)).Append("\" r=\"3\" fill=\"").Append(colour).Append('"');
                    Mark(svg, "circle", series[s].Name, categories[i], series[s].Values[i]!.Value, unit);
                }
            }
        }, bars: false);

    /// <param name="stacked">True: the series of a category sit on each other; false: side by side.</param>
    public static string Bars(string id, string title, IReadOnlyList<string> categories, IReadOnlyList<ChartSeries> series, string unit, bool stacked) =>
        Draw(id, title, categories, series, unit, (svg, scale) =>
        {
            var slot = PlotWidth / Math.Max(1.0, categories.Count);
            // With four categories a slot is 163 wide: a stacked bar takes 114.1, two bars side by
            // side 65.2 each. The rest is split evenly as margin on both sides of the slot.
            var bar = stacked ? slot * 0.7 : slot * 0.8 / Math.Max(1, series.Count);
            for (var i = 0; i < categories.Count; i++)
            {
                double below = 0;
                for (var s = 0; s < series.Count; s++)
                {
                    // Unlike in Lines, a null still gets a mark here, a bar of zero height.
                    var v = series[s].Values[i] ?? 0;
                    var x = Left + i * slot + (stacked ? slot * 0.15 : slot * 0.1 + s * bar);
                    var bottom = stacked ? below : 0;
                    var yTop = scale(bottom + v);
                    // SVG's y grows downwards, so the bar's foot has the larger y and the
                    // difference is its height.
                    var h = scale(bottom) - yTop;
                    svg.Append("<rect x=\"").Append(N(x)).Append("\" y=\"").Append(N(yTop)).Append("\" width=\"").Append(N(Math.Max(bar, 0.5)))
                        .Append("\" height=\"").Append(N(Math.Max(h, 0))).Append("\" fill=\"").Append(Colours[s % Colours.Length]).Append('"');
                    Mark(svg, "rect", series[s].Name, categories[i], v, unit);
                    if (stacked)
                    {
                        below += v;
                    }
                }
            }
        }, stacked);

    private static double PlotWidth => Width - Left - Right;

    private static double PlotHeight => Height - Top - Bottom;

    private static string Draw(string id, string title, IReadOnlyList<string> categories, IReadOnlyList<ChartSeries> series, string unit,
        Action<StringBuilder, Func<double, double>> marks, bool stacked = false, bool bars = true)
    {
        double max = 0;
        for (var i = 0; i < categories.Count; i++)
        {
            // The axis must reach the tallest column: values 30 and 45 in one category need 75
            // when stacked but 45 side by side. With no series, DefaultIfEmpty keeps Max from
            // throwing.
            var values = series.Select(s => s.Values[i] ?? 0).ToList();
            max = Math.Max(max, stacked ? values.Sum() : values.DefaultIfEmpty(0).Max());
        }

        var top = NiceTop(max);
        // Zero lands at y 236 and top at 14; with a top of 100, 25 lands at 180.5. NiceTop never
        // returns zero for an empty chart, so the division holds.
        double Scale(double v) => Top + PlotHeight - (v / top * PlotHeight);

        var svg = new StringBuilder(4096);
        svg.Append("<svg id=\"").Append(id).Append("\" viewBox=\"0 0 ").Append(Width).Append(' ').Append(Height)
            .Append("\" role=\"img\" aria-labelledby=\"").Append(id).Append("-title\" xmlns=\"http://www.w3.org/2000/svg\">\n<title id=\"")
            .Append(id).Append("-title\">").Append(Html.Encode(title)).Append("</title>\n");
        for (var t = 0; t <= 4; t++)
        {
            var value = top * t / 4;
            var y = Scale(value);
            svg.Append("<line x1=\"").Append(Left).Append("\" x2=\"").Append(Width - Right).Append("\" y1=\"").Append(N(y)).Append("\" y2=\"").Append(N(y))
                .Append("\" stroke=\"").Append(t == 0 ? "#555" : "#ddd").Append("\"/>")
                .Append("<text x=\"").Append(Left - 6).Append("\" y=\"").Append(N(y + 4)).Append("\" text-anchor=\"end\" font-size=\"12\" fill=\"#333\">")
                .Append(Html.Encode(Format.Number(value))).Append("</text>\n");
        }

        svg.Append("<text x=\"12\" y=\"").Append(N(Top + PlotHeight / 2)).Append("\" font-size=\"12\" fill=\"#333\" text-anchor=\"middle\" transform=\"rotate(-90 12 ")
            .Append(N(Top + PlotHeight / 2)).Append(")\">").Append(Html.Encode(unit)).Append("</text>\n");
        // At most about twelve labels under the axis, so they stay legible on a narrow chart.
        var every = Math.Max(1, (int)Math.Ceiling(categories.Count / 12.0));
        var slot = PlotWidth / Math.Max(1.0, categories.Count);
        var lineStep = categories.Count > 1 ? PlotWidth / (categories.Count - 1.0) : 0;
        for (var i = 0; i < categories.Count; i += every)
        {
            // Must repeat the positions the callbacks use: the points' x for lines, the middle of
            // the slot for bars.
            var x = !bars ? Left + (categories.Count > 1 ? i * lineStep : PlotWidth / 2.0) : Left + (i + 0.5) * slot;
            var y = Top + PlotHeight + 14;
            svg.Append("<text x=\"").Append(N(x)).Append("\" y=\"").Append(N(y)).Append("\" font-size=\"11\" fill=\"#333\" text-anchor=\"end\" transform=\"rotate(-35 ")
                .Append(N(x)).Append(' ').Append(N(y)).Append(")\">").Append(Html.Encode(Short(categories[i]))).Append("</text>\n");
        }

        // SVG paints in document order, so marks written last lie over the grid.
        marks(svg, Scale);
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>The legend, in HTML beside the chart: one swatch per series.</summary>
    public static string Legend(IReadOnlyList<ChartSeries> series)
    {
        var legend = new StringBuilder("<p class=\"legend\">");
        for (var s = 0; s < series.Count; s++)
        {
            legend.Append("<span class=\"swatch s").Append(s % Colours.Length).Append("\"></span>").Append(Html.Encode(series[s].Name)).Append(' ');
        }

        return legend.Append("</p>\n").ToString();
    }

    /// <summary>
    /// Finishes an element whose start tag the caller left open, so tag must name that same
    /// element.
    /// </summary>
    private static void Mark(StringBuilder svg, string tag, string series, string category, double value, string unit) =>
        svg.Append(" data-series=\"").Append(Html.Encode(series)).Append("\" data-category=\"").Append(Html.Encode(category))
            .Append("\" data-value=\"").Append(Format.Number(value)).Append("\"><title>").Append(Html.Encode(series)).Append(", ")
            .Append(Html.Encode(category)).Append(": ").Append(Format.Number(value)).Append(' ').Append(Html.Encode(unit)).Append("</title></")
            .Append(tag).Append(">\n");

    private static string Short(string label) => label.Length > 18 ? label[..17] + "…" : label;

    private static double NiceTop(double max)
    {
        if (max <= 0)
        {
            return 1;
        }

        // The power of ten at or below max: 37 gives 10, and the first candidate that reaches it
        // is 5 * 10 = 50.
        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(max)));
        foreach (var m in new[] { 1, 2, 2.5, 5, 10 })
        {
            if (m * magnitude >= max)
            {
                return m * magnitude;
            }
        }

        return 10 * magnitude;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point; a decimal comma would break the coordinates.
    /// </summary>
    private static string N(double v) => Math.Round(v, 1).ToString(CultureInfo.InvariantCulture);
}
