using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;

namespace Trazo.AdServer.Site;

/// <summary>
/// The served folder. The physical provider refuses any path that leaves its root and hides dot files;
/// every part of the site looks files up through this one instance.
/// </summary>
internal sealed class SiteFileProvider(string root) : IDisposable
{
    public PhysicalFileProvider Files { get; } = new(Path.GetFullPath(root), ExclusionFilters.Sensitive);

    public void Dispose() => Files.Dispose();
}
