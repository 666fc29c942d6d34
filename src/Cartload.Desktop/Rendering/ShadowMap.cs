using System.Numerics;
using Raylib_cs;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// A depth picture of the sun's view of a stretch of scene: a square of <see cref="Extent"/>
/// metres, seen straight along the light, whose centre moves in whole texels so that shadow edges
/// hold still while the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Distance from the square's centre back to the light's eye, metres; the map holds twice it in depth.</summary>
    public const float Reach = 90f;

    // The instance matrix sits where the lit shader has it: a mesh's vertex array keeps one layout
    // whichever of the two draws it.
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    private readonly RenderTexture2D _target;

    /// <param name="size">Side of the depth picture in texels.</param>
    /// <param name="extent">Side of the shadowed square, metres.</param>
    public ShadowMap(int size, float extent)
    {
        Size = size;
        Extent = extent;
        Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The shadow shader did not compile.");
        }

        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;

        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsReady = Rlgl.FramebufferComplete(fbo);
        Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        _target = new RenderTexture2D { Id = fbo, Texture = Depth, Depth = Depth };
    }

    /// <summary>Side of the depth picture in texels.</summary>
    public int Size { get; }

    /// <summary>Side of the shadowed square, metres.</summary>
    public float Extent { get; }

    /// <summary>False when the card could not make a depth-only target; the scene is then drawn unshadowed.</summary>
    public bool IsReady { get; }

    public Texture2D Depth { get; }

    public Shader Shader { get; }

    /// <summary>The material every caster is drawn with into the map.</summary>
    public Raylib_cs.Material Material;

    /// <summary>World to the map's clip space, in raylib's column-vector order (for the lit shader).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Where the map would look for <paramref name="focus"/>: the light's box, its centre snapped to whole texels.</summary>
    public LightBox Aim(Vector3 focus, Vector3 towardLight)
    {
        var forward = -Vector3.Normalize(towardLight);
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var lightUp = Vector3.Cross(right, forward);

        // Whole texels across the light's view, so the map's grid does not crawl over the ground.
        var texel = Extent / Size;
        var x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        var y = MathF.Round(Vector3.Dot(focus, lightUp) / texel) * texel;
        var z = Vector3.Dot(focus, forward);
        var centre = (right * x) + (lightUp * y) + (forward * z);
        return new LightBox(centre, right, lightUp, forward, Extent * 0.5f, Reach);
    }

    /// <summary>Clears the map and starts drawing casters into it from <paramref name="box"/> (see <see cref="Aim"/>).</summary>
    public void Begin(in LightBox box)
    {
        var eye = box.Centre - (box.Forward * Reach);
        var camera = new Camera3D(eye, box.Centre, box.Up, Extent, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetClipPlanes(1f, Reach * 2f);
        Raylib.BeginMode3D(camera);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();

        // raylib's matrices are column-vector: the combined transform is projection times view.
        LightViewProjection = projection * view;
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(Depth.Id);
        Raylib.UnloadShader(Shader);
    }
}
