using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// Draws one whole frame at step (6) of the host's frame: sky, scene, world labels, then the
/// screen canvases on top. Owns everything uploaded to the card and unloads it at the end.
/// </summary>
public sealed class FrameRenderer : IHostSystem, IDisposable
{
    private readonly TextureCache _textures = new();
    private int _framesDrawn;
    private bool _fontsMade;
    private readonly ParticleRenderer _particles;
    private readonly SceneRenderer _scene;
    private readonly CanvasRenderer _canvas;
    private readonly EdgeFilter _edges = new();
    private readonly Action<System.Numerics.Vector3, System.Numerics.Vector3> _drawWorldCanvases;

    /// <summary>Needs an open window (it compiles shaders and loads fonts).</summary>
    public FrameRenderer()
    {
        _particles = new ParticleRenderer(_textures);
        _scene = new SceneRenderer(_textures, _particles);
        _canvas = new CanvasRenderer(_textures, _particles);
        _drawWorldCanvases = _canvas.DrawWorldCanvases;
    }

    /// <summary>Draw calls of the last frame: mesh draws, shadow-map draws, particle batches and the estimated canvas batches.</summary>
    public int DrawCalls => _scene.DrawCalls + _scene.ShadowDraws + _particles.DrawCalls + _canvas.Batches + 1;

    /// <summary>Instanced mesh draws of the last frame.</summary>
    public int MeshDraws => _scene.DrawCalls;

    /// <summary>Mesh renderers drawn in the last frame.</summary>
    public int MeshInstances => _scene.Instances;

    /// <summary>Batches of particle quads in the 3D view in the last frame.</summary>
    public int ParticleDraws => _particles.DrawCalls;

    /// <summary>Particles drawn in the 3D view in the last frame.</summary>
    public int ParticlesDrawn => _particles.Particles;

    /// <summary>Meshes whose shadows the sun's maps hold in the last frame.</summary>
    public int ShadowCasters => _scene.ShadowCasters;

    /// <summary>Times the still scenery's shadow map has been drawn since the renderer was made (it is kept between frames).</summary>
    public int StillShadowMapDraws => _scene.StillMapDraws;

    /// <summary>Whether the sun's shadows are drawn; default true.</summary>
    public bool Shadows
    {
        get => _scene.Shadows;
        set => _scene.Shadows = value;
    }

    /// <summary>One line on what draws: the shadow map's size, for the benchmark's footer.</summary>
    public static string Describe() =>
        $"Shadow maps: still scenery {SceneRenderer.StillMapSize} x {SceneRenderer.StillMapSize} over {SceneRenderer.StillMapExtent:0} m, drawn again when the view moves {SceneRenderer.Recentre:0} m or the scenery changes; moving bodies {SceneRenderer.MovingMapSize} x {SceneRenderer.MovingMapSize} over {SceneRenderer.MovingMapExtent:0} m each frame.";

    /// <summary>Engine meshes currently on the card.</summary>
    public int UploadedMeshes => _scene.UploadedMeshes;

    /// <summary>False when the shipped font was missing and the built-in one stands in.</summary>
    public bool HasShippedFont => _canvas.Fonts.IsShippedFont;

    /// <summary>Keep where each frame's screen texts and pictures land (<see cref="DrawnElements"/>); off by default.</summary>
    public bool RecordLayout
    {
        get => _canvas.RecordLayout;
        set => _canvas.RecordLayout = value;
    }

    /// <summary>With <see cref="RecordLayout"/> on: the last frame's screen texts and pictures, in drawing order.</summary>
    public IReadOnlyList<DrawnElement> DrawnElements => _canvas.Drawn;

    /// <summary>The pictures of the art folder, loaded or read ahead.</summary>
    internal TextureCache Textures => _textures;

    /// <summary>Draws the loaded scenes; the window must be between BeginDrawing and EndDrawing.</summary>
    public void DrawFrame()
    {
        // The first frame shows without waiting on pictures it does not need; the rest are read
        // meanwhile and reach the card two a frame, before a later screen asks for them.
        if (_framesDrawn++ == 1)
        {
            _textures.ReadAhead();
        }

        // The other font atlases too, one now and then, so a label's first regular or small text
        // later in play does not make one mid-level.
        if (_framesDrawn % 8 == 0 && !_fontsMade)
        {
            _fontsMade = !_canvas.Fonts.MakeNext();
        }

        _textures.UploadReadAhead(2);
        _canvas.ResetCounters();
        if (!DrawsScene)
        {
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            _canvas.DrawScreenCanvases();
            return;
        }

        var camera = Camera.Main;
        if (camera is not null)
        {
            _scene.DrawShadows(camera);
        }

        var filtered = EdgeFiltered && _edges.IsReady;
        if (filtered)
        {
            _edges.Begin(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        }

        _scene.DrawSky(camera);
        if (camera is not null)
        {
            _scene.DrawMeshes(camera, _drawWorldCanvases);
        }

        if (filtered)
        {
            _edges.End();
        }

        _canvas.DrawScreenCanvases();
    }

    /// <summary>
    /// False draws only the screen canvases, over a cleared window: for frames whose 3D view nobody
    /// looks at (a layout walk between the frames it judges). Default true.
    /// </summary>
    public bool DrawsScene { get; set; } = true;

    /// <summary>Whether the scene goes through the edge filter (for windows without multisampling); default false.</summary>
    public bool EdgeFiltered { get; set; }

    void IHostSystem.Draw() => DrawFrame();

    public void Dispose()
    {
        _canvas.Dispose();
        _edges.Dispose();
        _scene.Dispose();
        _particles.Dispose();
        _textures.Dispose();
    }
}
