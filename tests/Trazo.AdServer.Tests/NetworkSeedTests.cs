/*
 * Checks how the networks and creatives sections of a seed file are read, what they default to and
 * how faults are reported. Load writes the JSON of a case to a temporary folder but passes the
 * real site root, so picture checks meet the files of the repository. xUnit creates a new instance
 * for each case, so the constructor and Dispose give every case a folder of its own.
 */
using Trazo.AdServer.Network;

namespace Trazo.AdServer.Tests;

public sealed class NetworkSeedTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));

    public NetworkSeedTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private NetworkSeed Load(string json)
    {
        var path = Path.Combine(folder, "seed.json");
        File.WriteAllText(path, json);
        return NetworkSeed.Load(path, SiteLayout.DefaultSiteRoot);
    }

    /// <summary>
    /// A creative that is valid as it stands; the refusal cases below swap one piece of its text to
    /// break one rule.
    /// </summary>
    private const string Creative = """{ "id": "c1", "advertiser": "A", "title": "T", "picture": "kettle-quest", "cta": "Install", "click_url": "apps/kettle-quest.html" }""";

    [Fact]
    public void The_repository_seed_names_creatives_whose_small_pictures_exist()
    {
        var seed = NetworkSeed.Load(SiteLayout.DefaultSeedPath, SiteLayout.DefaultSiteRoot);

        Assert.True(seed.Creatives.Count >= 3);
        foreach (var creative in seed.Creatives)
        {
            foreach (var format in new[] { "banner", "app_open" })
            {
                var picture = new FileInfo(Path.Combine(SiteLayout.DefaultSiteRoot, creative.PicturePath(format)));
                // The limit is 40,960 bytes. Exists is tested before Length because Length throws
                // for a missing file; the message then shows -1.
                Assert.True(picture.Exists && picture.Length < 40 * 1024, $"{picture.Name}: {(picture.Exists ? picture.Length : -1)} bytes");
            }

            Assert.True(File.Exists(Path.Combine(SiteLayout.DefaultSiteRoot, creative.ClickUrl)), creative.ClickUrl);
        }

        // The repository seed must leave this format at its defaults, so changing Admob app_open
        // there fails this test.
        Assert.Equal(FormatSettings.Default, seed.Settings["Admob", "app_open"]);
    }

    [Fact]
    public void The_seed_changes_defaults_and_a_seed_without_the_sections_keeps_them()
    {
        var seed = Load("""{ "networks": { "Unity": { "banner": { "fill": 0.25 } } } }""");

        Assert.Equal(0.25, seed.Settings["Unity", "banner"].Fill);
        Assert.Equal(1, seed.Settings["Unity", "rewarded"].Fill);
        Assert.Empty(seed.Creatives);
        Assert.Equal(FormatSettings.Default, Load("""{ "apps": [] }""").Settings["Unity", "banner"]);
    }

    /// <summary>
    /// CREATIVE is a placeholder, not JSON, and is replaced before parsing. The optional pair edits
    /// the creative first: replacing kettle-quest with missing changes both picture and click_url,
    /// yet the picture must be reported. Including the closing quote in the search text limits the
    /// edit to the picture, since click_url continues with .html.
    /// </summary>
    [Theory]
    [InlineData("""{ "networks": { "Unity": { "banner": { "fill": 3 } } } }""", "Unity.banner.fill must be between 0 and 1")]
    [InlineData("""{ "networks": [] }""", "\"networks\" must be an object")]
    [InlineData("""{ "creatives": {} }""", "\"creatives\" must be a list")]
    [InlineData("""{ "creatives": [ CREATIVE, CREATIVE ] }""", "creative c1: a second creative")]
    [InlineData("""{ "creatives": [ { "id": "c2", "title": "T" } ] }""", "creative c2: \"advertiser\" must be")]
    [InlineData("""{ "creatives": [ CREATIVE ] }""", "creative c1: no picture red/creatives/missing-banner.png", "kettle-quest", "missing")]
    [InlineData("""{ "creatives": [ CREATIVE ] }""", "the picture must be a plain name", "kettle-quest\"", "../red/creatives/kettle-quest\"")]
    [InlineData("""{ "creatives": [ CREATIVE ] }""", "the click_url must be", "apps/kettle-quest.html", "javascript:alert(1)")]
    [InlineData("""{ "creatives": [ CREATIVE ] }""", "the click_url must be", "apps/kettle-quest.html", "../../seed/seed.json")]
    public void A_seed_section_that_does_not_read_is_refused_naming_what_is_wrong(string json, string message, string? from = null, string? to = null)
    {
        var creative = from is null ? Creative : Creative.Replace(from, to!, StringComparison.Ordinal);

        var e = Assert.Throws<InvalidDataException>(() => Load(json.Replace("CREATIVE", creative, StringComparison.Ordinal)));

        Assert.Contains(message, e.Message);
    }
}
