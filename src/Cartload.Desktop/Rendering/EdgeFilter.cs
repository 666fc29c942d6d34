using System.Numerics;
using Raylib_cs;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// Smooths the stair-steps along the scene's edges when the window has no multisampling (a
/// software renderer pays twice for it): the scene is drawn into a picture of the window's size,
/// which is then copied to the window through a filter that finds edges by their change in
/// brightness and blends a little along them. Flat areas are copied as they are. The interface
/// is drawn afterwards, straight to the window, so text stays crisp.
/// </summary>
internal sealed class EdgeFilter : IDisposable
{
    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            // The picture's own texels, unfiltered: on a software renderer a plain fetch costs a
            // fraction of a filtered read, and every pixel pays for these five. Clamped at the border.
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 at = ivec2(fragTexCoord / texel);
            vec3 m = texelFetch(texture0, at, 0).rgb;
            float lm = luma(m);
            float ln = luma(texelFetch(texture0, ivec2(at.x, min(at.y + 1, last.y)), 0).rgb);
            float ls = luma(texelFetch(texture0, ivec2(at.x, max(at.y - 1, 0)), 0).rgb);
            float le = luma(texelFetch(texture0, ivec2(min(at.x + 1, last.x), at.y), 0).rgb);
            float lw = luma(texelFetch(texture0, ivec2(max(at.x - 1, 0), at.y), 0).rgb);
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            if (hi - lo < max(0.05, hi * 0.15))
            {
                finalColor = vec4(m, 1.0);
                return;
            }

            // Along the edge: across the brightness change, turned a quarter.
            vec2 dir = vec2(ls - ln, le - lw);
            dir /= min(abs(dir.x), abs(dir.y)) + max((ln + ls + le + lw) * 0.03, 0.008);
            dir = clamp(dir, vec2(-4.0), vec2(4.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord - dir * 0.17).rgb + texture(texture0, fragTexCoord + dir * 0.17).rgb);
            vec3 b = 0.5 * a + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;
    private RenderTexture2D _target;

    public EdgeFilter()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentCode);
        IsReady = Raylib.IsShaderValid(_shader);
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>False when the filter's shader did not compile; the scene is then drawn straight to the window.</summary>
    public bool IsReady { get; }

    /// <summary>Starts drawing the scene into the picture (made again when the window's size changed).</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Copies the picture to the window through the filter.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        var w = _target.Texture.Width;
        var h = _target.Texture.Height;
        Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        Raylib.UnloadShader(_shader);
    }
}
