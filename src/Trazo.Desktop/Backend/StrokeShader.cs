using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Backend;

/// <summary>
/// The shader stroke textures are drawn with: it drops the texels the stroke never touched, which
/// spares a software renderer their blending, and gives the rest the tint (the stroke's colour,
/// premultiplied by its alpha). The texture holds white multiplied by its coverage, so it is drawn
/// with premultiplied blending.
/// </summary>
internal sealed class StrokeShader : IDisposable
{
    private const string Source = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (texel.a == 0.0) discard;
            finalColor = texel*fragColor;
        }
        """;

    private Shader _shader;
    private bool _tried;

    /// <summary>The shader, loaded on first use; null where it did not compile (the default shader then blends every texel).</summary>
    public Shader? Get()
    {
        if (!_tried)
        {
            _tried = true;
            _shader = LoadShaderFromMemory(null, Source);
        }
        return _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault() ? _shader : null;
    }

    public void Dispose()
    {
        if (_tried && Get() is { } shader) UnloadShader(shader);
        _shader = default;
        _tried = false;
    }
}
