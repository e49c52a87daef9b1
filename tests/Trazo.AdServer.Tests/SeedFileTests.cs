/*
 * Checks the rules SeedFile.Validate applies to apps, placements, campaigns and resources, and
 * that the repository's own seed meets them. Placement, Resource and With build a sound seed with
 * one app and one campaign, in which a case changes a single value, so a reported problem comes
 * from that value. Validate returns its findings as texts instead of throwing, so faulty seeds are
 * matched by a fragment and sound ones must give an empty list.
 */
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Tests;

public class SeedFileTests
{
    /// <summary>
    /// Leaving out the order gives ["Admob"], so a faulty order has to be passed explicitly, as the
    /// [""] case does.
    /// </summary>
    private static SeedPlacement Placement(string id = "P-Banner-1", string kind = "banner", string resolution = "720x90px", params string[] order) =>
        new(id, kind, resolution, order.Length == 0 ? ["Admob"] : order, "", false);

    private static SeedResource Resource(string tipo = "Banner", string url = "publi/x.html") => new("r", tipo, url, "Android");

    private static SeedData With(SeedPlacement? placement = null, SeedResource? resource = null, bool emptyCampaign = false) =>
        new(
            [new SeedApp(1, "App", 60, "", [30], ["puzzle"], [placement ?? Placement()])],
            [new SeedCampaign("c", 2, "", 0, true, [], [], [], emptyCampaign ? [] : [resource ?? Resource()])]);

    /// <summary>
    /// Each entry pairs a fragment of the expected problem with a seed that causes it. Kinds differ
    /// by place: "banner" is right for a placement but unknown for a resource, which needs
    /// "Banner". The number ending an id must be above zero, and "httpx" shows that starting with
    /// http does not make a web address.
    /// </summary>
    private static readonly (string Problem, SeedData Seed)[] FaultySeeds =
    [
        ("no resources", With(emptyCampaign: true)),
        ("unknown kind \"banner\"", With(resource: Resource(tipo: "banner"))),
        ("the url must be", With(resource: Resource(url: "publi/../../secret.html"))),
        ("the url must be", With(resource: Resource(url: "/publi/x.html"))),
        ("the url must be", With(resource: Resource(url: "javascript:alert(1)"))),
        ("the url must be", With(resource: Resource(url: "httpx"))),
        ("the id must end in", With(Placement(id: "P-Banner-x"))),
        ("the id must end in", With(Placement(id: "P-Banner-0"))),
        ("unknown kind \"video\"", With(Placement(kind: "video"))),
        ("the resolution must read", With(Placement(resolution: "720px"))),
        ("the resolution must read", With(Placement(resolution: "wide x tall"))),
        ("the network order", With(Placement(order: [""]))),
    ];

    /// <summary>
    /// Only the index is handed to xUnit, which can serialise an int but not these seed records, so
    /// each case can be listed and run by itself.
    /// </summary>
    public static TheoryData<int> Faulty => new(Enumerable.Range(0, FaultySeeds.Length));

    [Theory]
    [MemberData(nameof(Faulty))]
    public void Seeds_the_client_would_stumble_on_are_refused(int index)
    {
        var (problem, seed) = FaultySeeds[index];
        Assert.Contains(SeedFile.Validate(seed), p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_well_formed_seed_passes_and_resolutions_with_blanks_are_accepted()
    {
        Assert.Empty(SeedFile.Validate(With(Placement(resolution: "320 x 50 px"))));
        Assert.Empty(SeedFile.Validate(With(resource: Resource(url: "https://example.test/a.html?x=1"))));
    }

    [Fact]
    public void Two_placements_of_one_kind_and_number_are_refused()
    {
        // The ids differ but both end in 1, and "banner" and "Banner" count as one kind, so the
        // two placements clash.
        var seed = With() with
        {
            Apps = [new SeedApp(1, "App", 60, "", null, null, [Placement("A-1"), Placement("B-1", kind: "Banner")])],
        };

        Assert.Contains(SeedFile.Validate(seed), p => p.Contains("a second placement", StringComparison.Ordinal));
    }

    [Fact]
    public void The_repository_seed_is_valid()
    {
        var seed = SeedFile.Load(SiteLayout.DefaultSeedPath);

        Assert.Contains(seed.Apps, a => a.Id == 1);
        Assert.True(seed.Campaigns.Count >= 4);
        // The query is cut off because it is no part of the file name. Since each address is
        // looked up under the site root, the repository seed may name only pages of the site, not
        // outside addresses.
        foreach (var url in seed.Campaigns.SelectMany(c => c.Recursos).Select(r => r.Url.Split('?')[0]))
        {
            Assert.True(File.Exists(Path.Combine(SiteLayout.DefaultSiteRoot, url)), url);
        }
    }
}
