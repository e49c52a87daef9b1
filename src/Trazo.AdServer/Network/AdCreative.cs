namespace Trazo.AdServer.Network;

/// <summary>
/// An invented app the local ad network advertises. Its pictures are <c>red/creatives/{Picture}-banner.png</c>
/// (banners) and <c>red/creatives/{Picture}-full.png</c> (full-screen formats) on the site.
/// </summary>
/// <param name="ClickUrl">A plain site path (sent with the site's address in front) or an http(s) address.</param>
internal sealed record AdCreative(string Id, string Advertiser, string Title, string Picture, string Cta, string ClickUrl)
{
    public const string PictureFolder = "red/creatives";

    public string PicturePath(string format) =>
        $"{PictureFolder}/{Picture}-{(format == AdNetworkCatalog.Banner ? "banner" : "full")}.png";
}
