namespace Trazo.Engine.Surfaces;

/// <summary>
/// How high a surface stacks. A higher level is drawn above, and takes the pointer and the back key
/// before, every surface of a lower one, whenever either opened; within a level the one opened
/// later is on top. A phone keeps its full-screen ads and pages above its banners the same way.
/// </summary>
public enum SurfaceLevel
{
    /// <summary>Views that share the screen with the game: ad banners, a page in a strip.</summary>
    Banner,

    /// <summary>Views that take the screen: full-screen ads, full-screen pages, a system screen.</summary>
    FullScreen,
}
