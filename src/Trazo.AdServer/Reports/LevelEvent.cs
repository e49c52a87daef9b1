using System.Globalization;
using System.Text.RegularExpressions;

namespace Trazo.AdServer.Reports;

/// <summary>
/// The game's level events as it names them: <c>Nivel_004_v_1_0</c> (level 4 solved),
/// <c>Intentos_nvl_004_2_v_1_0</c> (after 2 failed strokes) and <c>AyudaNivel_004_v_1_0</c> (one per hint
/// marker shown). Other names are not level events.
/// </summary>
internal readonly partial record struct LevelEvent(int Level, LevelEventKind Kind, int FailedStrokes)
{
    public static LevelEvent? Read(string name)
    {
        var m = Pattern().Match(name);
        if (!m.Success || !int.TryParse(m.Groups["level"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
        {
            return null;
        }

        return m.Groups["kind"].Value switch
        {
            "Nivel" => new LevelEvent(level, LevelEventKind.Completed, 0),
            "AyudaNivel" => new LevelEvent(level, LevelEventKind.Hint, 0),
            _ => int.TryParse(m.Groups["tries"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var tries)
                ? new LevelEvent(level, LevelEventKind.FailedStrokes, tries)
                : null,
        };
    }

    [GeneratedRegex(@"^(?<kind>Nivel|AyudaNivel|Intentos_nvl)_(?<level>\d{1,6})(_(?<tries>\d{1,6}))?_v_", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}

internal enum LevelEventKind
{
    Completed,
    Hint,
    FailedStrokes,
}
