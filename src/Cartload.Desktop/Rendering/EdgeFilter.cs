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
/// <remarks>
/// Two passes: the first copies every pixel and marks the ones on an edge in the window's depth,
/// the second blends along the edges and is depth-tested against that mark. A software renderer
/// runs both sides of a branch for every pixel, so in one pass each pixel paid for the blend's four
/// filtered reads; the depth test skips the flat blocks before their shading starts.
/// </remarks>
internal sealed class EdgeFilter : IDisposable
{
    // The five lumas of the pixel and its neighbours, from the picture's own texels: an unfiltered
    // fetch costs a fraction of a filtered read. Clamped at the border.
    private const string Neighbourhood = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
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
            bool edge = hi - lo >= max(0.05, hi * 0.15);
        """;

    // Pass one: every pixel as it is, and the edge's mark (far) or flat (near) into the depth.
    private const string MarkCode = Neighbourhood + """
            finalColor = vec4(m, 1.0);
            gl_FragDepth = edge ? 1.0 : 0.0;
        }
        """;

    // Pass two, drawn at middle depth so that only marked pixels pass: along the edge (across the
    // brightness change, turned a quarter), a short and a longer blend; the longer one unless it
    // leaves the neighbourhood's range.
    private const string BlendCode = Neighbourhood + """
            vec2 dir = vec2(ls - ln, le - lw);
            dir /= min(abs(dir.x), abs(dir.y)) + max((ln + ls + le + lw) * 0.03, 0.008);
            dir = clamp(dir, vec2(-4.0), vec2(4.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord - dir * 0.17).rgb + texture(texture0, fragTexCoord + dir * 0.17).rgb);
            vec3 b = 0.5 * a + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    // raylib's own vertex stage, with the quad put at the middle of the depth range.
    private const string MiddleDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z = 0.0;
        }
        """;

    private readonly Shader _mark;
    private readonly Shader _blend;
    private readonly int _markTexel;
    private readonly int _blendTexel;
    private RenderTexture2D _target;

    public EdgeFilter()
    {
        _mark = Raylib.LoadShaderFromMemory(null, MarkCode);
        _blend = Raylib.LoadShaderFromMemory(MiddleDepthVertex, BlendCode);
        IsReady = Raylib.IsShaderValid(_mark) && Raylib.IsShaderValid(_blend);
        _markTexel = Raylib.GetShaderLocation(_mark, "texel");
        _blendTexel = Raylib.GetShaderLocation(_blend, "texel");
    }

    /// <summary>False when the filter's shaders did not compile; the scene is then drawn straight to the window.</summary>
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
        var texel = new Vector2(1f / w, 1f / h);

        // The window's depth holds the marks: cleared, written by the first pass, only read by the second.
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Raylib.SetShaderValue(_mark, _markTexel, texel, ShaderUniformDataType.Vec2);
        Copy(_mark, w, h);
        Rlgl.DisableDepthMask();
        Raylib.SetShaderValue(_blend, _blendTexel, texel, ShaderUniformDataType.Vec2);
        Copy(_blend, w, h);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private void Copy(Shader shader, int w, int h)
    {
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        Raylib.UnloadShader(_mark);
        Raylib.UnloadShader(_blend);
    }
}
