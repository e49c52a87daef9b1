using Trazo.Engine.Platform;

namespace Trazo.Ads.House;

/// <summary>Where the house pages sit on the screen, in screen pixels from the top.</summary>
public static class HouseMargins
{
    /// <summary>The banner strip: the bottom 7 % of the screen, full width.</summary>
    public static int BannerTop(DeviceInfo device) => (int)(device.ScreenHeight * 0.93f);

    /// <summary>A full-screen page: below a top bar of a twelfth (landscape) or sixteenth (portrait) of the height.</summary>
    public static int FullScreenTop(DeviceInfo device)
    {
        var h = device.ScreenHeight;
        return h < device.ScreenWidth ? h / 12 : h / 16;
    }
}
