using System.Numerics;
using Raylib_cs;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// Our instancing shader (raylib's default shader draws nothing through DrawMeshInstanced): a soft
/// wrapped directional light, a sky-and-ground ambient, a faint highlight and distance fog. Every
/// mesh is drawn through it, a lone mesh as one instance, so a mesh's vertex array never switches
/// between an instanced and a plain layout.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Light is worked out per vertex: our meshes are low-poly with flat faces, so a face's light is
    // the same at its corners, and a software renderer pays for every fragment: for each value
    // handed from the vertex to the fragment too, so the colour comes over already lit, in two parts
    // (what shade leaves and what the sun adds), and the shadow maps' coordinates in one. Fog stays
    // per fragment, because large faces (the ground) span the whole fog range.
    private const string VertexCode = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform mat4 lightVP;
        out vec4 fragShade;
        out vec3 fragSun;
        out vec3 fragShadow;
        out vec3 fragView;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out vec3 fragAdd;
        out vec3 fragHighlight;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            float wrap = max((dot(n, lightDir) + 0.35) / 1.35, 0.0);
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 v = normalize(viewPos - world.xyz);
            vec3 h = normalize(lightDir + v);
            float highlight = pow(max(dot(n, h), 0.0), 24.0) * 0.12;
            vec4 base = vertexColor * colDiffuse;
            vec3 light = mix(ambient, vec3(1.0), unlit);
            vec3 direct = lightColor * wrap * (1.0 - unlit);
            vec3 shine = lightColor * highlight * (1.0 - unlit);
        #ifdef TEXTURED
            fragShade = vec4(base.rgb * light, base.a);
            fragSun = base.rgb * direct;
            fragAdd = emission;
            fragHighlight = shine;
            fragTexCoord = vertexTexCoord;
        #else
            fragShade = vec4(base.rgb * light + emission, base.a);
            fragSun = base.rgb * direct + shine;
        #endif

            // Pushed off the surface along its normal, so a face does not shadow itself. The light's
            // view is orthographic, so the map's coordinates are linear across a face.
            vec4 lifted = vec4(world.xyz + n * 0.06, 1.0);
            fragShadow = (lightVP * lifted).xyz * 0.5 + 0.5;
            fragView = world.xyz - viewPos;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentCode = """
        in vec4 fragShade;
        in vec3 fragSun;
        in vec3 fragShadow;
        in vec3 fragView;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in vec3 fragAdd;
        in vec3 fragHighlight;
        uniform sampler2D texture0;
        #endif
        uniform sampler2D shadowMap;
        uniform sampler2D movingMap;
        uniform mat4 movingFromStill;
        uniform float shadowOn;
        uniform float movingOn;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform float unlit;
        out vec4 finalColor;

        // How much of the sun one map blocks at p (its coordinates, 0..1): a quarter still reaches
        // shade, and the map fades out towards its border.
        float blocked(sampler2D map, vec3 p)
        {
            vec2 edge = abs(p.xy - 0.5);
            float fade = clamp((0.5 - max(edge.x, edge.y)) * 12.0, 0.0, 1.0);
            return (p.z < 1.0 && p.z - 0.0004 > texture(map, p.xy).r) ? 0.75 * fade : 0.0;
        }

        void main()
        {
            float sun = 1.0;
            if (shadowOn > 0.5)
            {
                // The still scenery's map, and the one of what moves, drawn anew each frame: the
                // same view of the light, so one's coordinates are a fixed transform of the other's.
                float b = blocked(shadowMap, fragShadow);
                if (movingOn > 0.5)
                {
                    b = max(b, blocked(movingMap, (movingFromStill * vec4(fragShadow, 1.0)).xyz));
                }

                sun = 1.0 - b;
            }

        #ifdef TEXTURED
            vec4 picture = texture(texture0, fragTexCoord);
            vec3 color = picture.rgb * (fragShade.rgb + fragSun * sun) + fragHighlight * sun + fragAdd;
            float alpha = picture.a * fragShade.a;
        #else
            vec3 color = fragShade.rgb + fragSun * sun;
            float alpha = fragShade.a;
        #endif
            float d = length(fragView);
            float fog = fogRange.z * (1.0 - unlit) * clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), alpha);
        }
        """;

    // From the clip space of a shadow map to its texture coordinates and back.
    private static readonly Matrix4x4 ToMap = new(0.5f, 0f, 0f, 0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 0.5f, 0.5f, 0f, 0f, 0f, 1f);
    private static readonly Matrix4x4 FromMap = new(2f, 0f, 0f, -1f, 0f, 2f, 0f, -1f, 0f, 0f, 2f, -1f, 0f, 0f, 0f, 1f);

    private Matrix4x4 _stillViewProjection = Matrix4x4.Identity;

    private readonly int _viewPos;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _lightVP;
    private readonly int _shadowOn;
    private readonly int _movingFromStill;
    private readonly int _movingOn;

    /// <param name="textured">Whether surfaces drawn with it carry a picture. Most have none, and on a
    /// software renderer the picture's read is a tenth of the frame, so those get a shader without it.</param>
    public unsafe LitShader(bool textured)
    {
        var header = textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n";
        Shader = Raylib.LoadShaderFromMemory(header + VertexCode, header + FragmentCode);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lit shader did not compile; the window needs OpenGL 3.3.");
        }

        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(Shader, "viewPos");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _shadowOn = Raylib.GetShaderLocation(Shader, "shadowOn");
        _movingFromStill = Raylib.GetShaderLocation(Shader, "movingFromStill");
        _movingOn = Raylib.GetShaderLocation(Shader, "movingOn");

        // raylib binds every map of the material on each draw; the shadow maps ride in unused slots.
        Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(Shader, "shadowMap");
        Shader.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(Shader, "movingMap");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        WhiteTexture = Material.Maps[(int)MaterialMapIndex.Diffuse].Texture;
    }

    /// <summary>raylib's one-pixel white texture, for surfaces without a picture.</summary>
    public Texture2D WhiteTexture { get; }

    public Shader Shader { get; }

    /// <summary>One material shared by every draw; its colour and texture are set before each.</summary>
    public Raylib_cs.Material Material;

    /// <summary>Scene-wide values, once per frame. <paramref name="towardLight"/> points at the light.</summary>
    public void SetFrame(Vector3 viewPos, Vector3 towardLight, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector3 fogRange)
    {
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightDir, towardLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec3);
    }

    /// <summary>The sun's depth map of the still scenery and its transform for this frame, or none.</summary>
    public unsafe void SetShadows(Texture2D? map, Matrix4x4 lightViewProjection)
    {
        Material.Maps[(int)MaterialMapIndex.Occlusion].Texture = map ?? WhiteTexture;
        _stillViewProjection = lightViewProjection;
        Raylib.SetShaderValueMatrix(Shader, _lightVP, lightViewProjection);
        Raylib.SetShaderValue(Shader, _shadowOn, map is null ? 0f : 1f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// This frame's depth map of what moves and its transform, or none (nothing moving near the
    /// view). After <see cref="SetShadows"/>: the shader finds its coordinates from the still map's.
    /// </summary>
    public unsafe void SetMovingShadows(Texture2D? map, Matrix4x4 lightViewProjection)
    {
        Material.Maps[(int)MaterialMapIndex.Emission].Texture = map ?? WhiteTexture;
        var movingFromStill = Matrix4x4.Invert(_stillViewProjection, out var fromStill)
            ? ToMap * lightViewProjection * fromStill * FromMap
            : Matrix4x4.Identity;
        Raylib.SetShaderValueMatrix(Shader, _movingFromStill, movingFromStill);
        Raylib.SetShaderValue(Shader, _movingOn, map is null ? 0f : 1f, ShaderUniformDataType.Float);
    }

    /// <summary>Per-material values that raylib's material does not carry.</summary>
    public void SetSurface(Vector3 emission, bool unlit)
    {
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public unsafe void SetDiffuse(Raylib_cs.Color color, Texture2D texture)
    {
        Material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = texture;
    }

    public unsafe void Dispose()
    {
        // The material owns the shader; the default texture is raylib's own and must stay.
        Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = WhiteTexture;
        Material.Maps[(int)MaterialMapIndex.Occlusion].Texture = WhiteTexture;
        Material.Maps[(int)MaterialMapIndex.Emission].Texture = WhiteTexture;
        Raylib.UnloadMaterial(Material);
    }
}
