/*
 * Turns the packaged level file into LevelData records, and stops at the first entry that breaks a
 * rule. Load reads the asset text and hands it to Parse, which walks the root array and calls
 * ParseLevel once per entry. ParseLevel draws its required values through Field, Point and
 * PicturePath, whose failures surface as exceptions that Parse rewraps with the level's number. No
 * partial list is returned: the caller gets every level or an exception.
 */
using System.Numerics;
using System.Text.Json;
using Trazo.Engine.Platform;

namespace Trazo.Gameplay;

/// <summary>
/// Reads the level content: <c>levels.json</c> in a folder of the packaged assets, one entry per
/// level in index order. Picture paths in the file are relative to that folder.
/// </summary>
public static class LevelCatalog
{
    public const string Folder = "levels";
    public const string FileName = "levels.json";

    /// <summary>
    /// The folder is used twice: to find the file, and as the prefix Parse puts on each picture
    /// path.
    /// </summary>
    public static IReadOnlyList<LevelData> Load(GameFiles files, string folder = Folder) =>
        Parse(files.ReadAssetText(folder + "/" + FileName), folder);

    /// <summary>Parses the content; throws <see cref="FormatException"/> naming the first level that is not sound.</summary>
    public static IReadOnlyList<LevelData> Parse(string json, string folder)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{FileName} is not JSON: {e.Message}", e);
        }
        // The elements read below belong to this document, so parsing must finish before it is
        // disposed. The returned levels hold only strings, numbers and lists, and outlive it.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException($"{FileName} must hold an array of levels");
            var levels = new List<LevelData>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // Each pass adds one level or throws, so the count so far is also the zero-based
                // position of this entry.
                var i = levels.Count;
                try
                {
                    levels.Add(ParseLevel(e, i, folder));
                }
                catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException)
                {
                    // Wrong value kinds arrive as InvalidOperationException, missing fields and
                    // broken rules as FormatException; both leave with the level number in front.
                    throw new FormatException($"{FileName}: level {i}: {ex.Message}", ex);
                }
            }
            return levels;
        }
    }

    private static LevelData ParseLevel(JsonElement e, int position, string folder)
    {
        var index = Field(e, "index").GetInt32();
        // An entry's index must equal its place in the array, so 0, 1, 3 fails at the third entry
        // with "index 3 where 2 was expected".
        if (index != position) throw new FormatException($"index {index} where {position} was expected");
        var markers = new List<LevelMarker>();
        foreach (var p in Field(e, "points").EnumerateArray())
            markers.Add(new LevelMarker(Field(p, "tag").GetString() ?? "", Point(p)));
        var required = Field(e, "required").GetInt32();
        var targets = markers.Count(m => m.Tag == linedraw.TargetTag);
        // Only markers with the target tag count here. With 3 targets, required may be 1 to 3; 0
        // or 4 is rejected, and a level without targets can't pass at all.
        if (required < 1 || required > targets) throw new FormatException($"required {required} with {targets} targets");
        var stroke = new List<Vector2>();
        // The stroke is optional: without it the level gets an empty list, not null. Its points
        // are [x, y] arrays, unlike the markers, which are objects with x and y.
        if (e.TryGetProperty("stroke", out var s))
            foreach (var p in s.EnumerateArray())
                stroke.Add(new Vector2(p[0].GetSingle(), p[1].GetSingle()));
        var logo = Field(e, "logo");
        return new LevelData(
            index,
            Field(e, "brand").GetString() ?? "",
            required,
            folder + "/" + PicturePath(e, "incomplete"),
            folder + "/" + PicturePath(e, "complete"),
            Point(logo),
            new Vector2(Field(logo, "width").GetSingle(), Field(logo, "height").GetSingle()),
            markers,
            stroke);
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object. A property
    /// that is present with a JSON null counts as found, so callers handle null themselves.
    /// </summary>
    private static JsonElement Field(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? v : throw new FormatException($"\"{name}\" is missing");

    private static Vector2 Point(JsonElement e) => new(Field(e, "x").GetSingle(), Field(e, "y").GetSingle());

    private static string PicturePath(JsonElement e, string name)
    {
        var path = Field(e, name).GetString();
        // Both separators are split on, so "a/../b.png" and "a\..\b.png" are refused, while
        // "a..b.png" passes because no whole segment is "..". A JSON null arrives as a null path
        // and fails the first test.
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Split('/', '\\').Contains(".."))
            throw new FormatException($"{name} picture path '{path}' must stay inside the levels folder");
        return path;
    }
}
