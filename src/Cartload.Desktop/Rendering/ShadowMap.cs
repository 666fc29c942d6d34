using System.Numerics;
using Raylib_cs;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// The sun's depth picture of the stretch of scene around the camera's view, drawn before the
/// scene each frame: a square of <see cref="Extent"/> metres, seen straight along the light, whose
/// centre moves in whole texels so that shadow edges hold still while the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Side of the depth picture in texels.</summary>
    public const int Size = 2048;

    /// <summary>Side of the shadowed square, metres.</summary>
    public const float Extent = 64f;

    private const float Reach = 90f;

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

    public ShadowMap()
    {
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
        var depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsReady = Rlgl.FramebufferComplete(fbo);
        Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        _target = new RenderTexture2D { Id = fbo, Texture = Depth, Depth = Depth };
    }

    /// <summary>False when the card could not make a depth-only target; the scene is then drawn unshadowed.</summary>
    public bool IsReady { get; }

    public Texture2D Depth { get; }

    public Shader Shader { get; }

    /// <summary>The material every caster is drawn with into the map.</summary>
    public Raylib_cs.Material Material;

    /// <summary>World to the map's clip space, in raylib's column-vector order (for the lit shader).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The same transform in System.Numerics' row-vector order (for culling).</summary>
    public Matrix4x4 CullMatrix { get; private set; }

    /// <summary>Starts drawing casters into the map; <paramref name="towardLight"/> points at the sun.</summary>
    public void Begin(Vector3 focus, Vector3 towardLight)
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

        var eye = centre - (forward * Reach);
        var camera = new Camera3D(eye, centre, lightUp, Extent, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetClipPlanes(1f, Reach * 2f);
        Raylib.BeginMode3D(camera);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();

        // raylib's matrices are column-vector: the combined transform is projection times view.
        LightViewProjection = projection * view;
        CullMatrix = Matrix4x4.Transpose(LightViewProjection);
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
