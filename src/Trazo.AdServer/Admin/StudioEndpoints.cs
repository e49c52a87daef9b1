using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Trazo.AdServer.Admin;

/// <summary>Marks an endpoint as the studio's: <see cref="StudioAccess"/> lets only the studio reach it.</summary>
internal sealed class StudioOnly
{
    public static readonly StudioOnly Instance = new();

    private StudioOnly()
    {
    }
}

/// <summary>Marks the sign-in endpoints: studio rules apply, but no session is asked for.</summary>
internal sealed class SignInPage
{
    public static readonly SignInPage Instance = new();

    private SignInPage()
    {
    }
}

internal static class StudioEndpoints
{
    /// <summary>
    /// The group every studio endpoint is mapped in (paths as in <see cref="SiteLayout"/>, under <c>admin/</c>);
    /// its rules live in <see cref="StudioAccess"/>, once for all of them.
    /// </summary>
    public static RouteGroupBuilder MapStudioGroup(this IEndpointRouteBuilder routes) =>
        routes.MapGroup("").WithMetadata(StudioOnly.Instance);
}
