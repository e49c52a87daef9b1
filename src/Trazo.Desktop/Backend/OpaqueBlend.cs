using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Backend;

/// <summary>
/// Draws that replace the pixels beneath them, alpha included, instead of blending over them: for
/// pictures with nothing to blend, where a software renderer would still read every pixel below.
/// </summary>
internal static class OpaqueBlend
{
    private const int Add = 0x8006;

    public static void Begin()
    {
        Rlgl.SetBlendFactors(1, 0, Add);
        BeginBlendMode(BlendMode.Custom);
    }

    public static void End() => EndBlendMode();
}
