using System.Globalization;
using System.Text.Json;

namespace Trazo.AdServer.Tests;

/// <summary>How the game's client reads the two answers, reduced to what these tests check.</summary>
public static class GameClientReading
{
    /// <summary>The configuration object: the client drops the first and last character of a body of 4 or more.</summary>
    public static JsonElement Configuration(string body)
    {
        Assert.True(body.Length >= 4, "body too short to be trimmed");
        using var document = JsonDocument.Parse(body[1..^1]);
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        return document.RootElement.Clone();
    }

    /// <summary>The 0-based index the client takes from the last "-"-separated piece of "id_ubicacion".</summary>
    public static int PlacementIndex(string id) =>
        int.Parse(id.Split('-')[^1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) - 1;

    /// <summary>Width and height as the client reads "resolucion_ubicacion".</summary>
    public static (int Width, int Height) Resolution(string text)
    {
        var pieces = text.Replace("px", "").Replace(" ", "").Split('x');
        return (int.Parse(pieces[0], CultureInfo.InvariantCulture), int.Parse(pieces[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Campaign ids of a campaign answer, in answer order.</summary>
    public static List<string> CampaignIds(JsonElement campaigns) =>
        campaigns.EnumerateArray().Select(c => c.GetProperty("_id").GetString()!).ToList();
}
