using System.Numerics;
using Cartload.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Cartload.Engine.Rendering.Material;
using EngineMesh = Cartload.Engine.Rendering.Mesh;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene from the main camera: the sky, then every visible mesh renderer, grouped by
/// mesh and material into one instanced draw per group (opaque groups first, then see-through ones),
/// lit by the main directional light, the ambient light and the fog of <see cref="RenderSettings"/>.
/// The group table, matrix arrays and uploads are made for every renderer when the set of renderers
/// changes (a level loads), drawn or not, so driving into new scenery allocates nothing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // Used when a scene has no directional light, so that shapes still read as solid.
    private static readonly Vector3 DefaultTowardLight = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.45f));

    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly ParticleRenderer _particles;
    private readonly LitShader _shader = new();
    private readonly Dictionary<(EngineMesh, EngineMaterial), Batch> _batches = [];
    private readonly List<Batch> _used = new(64);
    private readonly Dictionary<(EngineMesh, EngineMaterial), Batch> _casterBatches = [];
    private readonly List<Batch> _casters = new(64);
    private readonly Matrix4x4[] _one = new Matrix4x4[1];
    private readonly ShadowMap? _shadowMap;
    private readonly Vector4[] _planes = new Vector4[6];
    private int _frame;
    private int _preparedChanges = -1;
    private int _generation;

    public SceneRenderer(TextureCache textures, ParticleRenderer particles)
    {
        _textures = textures;
        _particles = particles;
        var map = new ShadowMap();
        if (map.IsReady)
        {
            _shadowMap = map;
        }
        else
        {
            map.Dispose();
            Engine.Core.Log.Warning("The graphics card cannot draw into a depth map; the scene is drawn without shadows.");
        }
    }

    /// <summary>Whether the sun's shadows are drawn; default true (when the card can).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Meshes drawn into the shadow map in the last frame.</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>Instanced draws into the shadow map in the last frame.</summary>
    public int ShadowDraws { get; private set; }

    /// <summary>Mesh draws of the scene itself sent in the last frame (the shadow map's not counted).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh renderers drawn in the last frame (after culling).</summary>
    public int Instances { get; private set; }

    public int UploadedMeshes => _meshes.Count;

    /// <summary>The sky behind everything (see <see cref="SkyPainter"/>), or the camera's solid colour.</summary>
    public void DrawSky(Camera? camera)
    {
        if (camera is { Clear: CameraClear.SolidColor })
        {
            Raylib.ClearBackground(camera.ClearColor.ToRaylib());
            return;
        }

        SkyPainter.Draw(camera, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// The sun's depth map for this frame. Drawn before anything of the window's picture, because it
    /// draws into a target of its own and the scene may be drawing into another (the edge filter's).
    /// </summary>
    public void DrawShadows(Camera camera) => DrawShadowMap(camera.Transform.Position + (camera.Transform.Forward * 14f));

    /// <summary>All visible meshes, then <paramref name="inScene"/> (world labels) while the 3D view is still set.</summary>
    public void DrawMeshes(Camera camera, Action<Vector3, Vector3>? inScene = null)
    {
        _frame++;
        Prepare();
        DrawCalls = 0;
        Instances = 0;
        var pos = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var view = new Camera3D(pos, pos + forward, camera.Transform.Up, Math.Clamp(camera.FieldOfView, 1f, 179f), CameraProjection.Perspective);
        SetLighting(pos);
        ExtractPlanes(camera.ViewMatrix * camera.ProjectionMatrix);
        Collect(_batches, _used, casters: false);

        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(view);
        DrawBatches(transparent: false);
        Rlgl.DisableDepthMask();
        DrawBatches(transparent: true);
        DrawExtras();
        Rlgl.EnableDepthMask();
        _particles.DrawScene(camera.Transform.Right, camera.Transform.Up);
        inScene?.Invoke(pos, forward);
        Raylib.EndMode3D();
        _meshes.Sweep(_frame, _generation);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
        _shadowMap?.Dispose();
    }

    /// <summary>Every caster near the view into the sun's depth map, and the map handed to the lit shader.</summary>
    private void DrawShadowMap(Vector3 focus)
    {
        Prepare();
        ShadowCasters = 0;
        ShadowDraws = 0;
        if (_shadowMap is not { } map || !Shadows)
        {
            _shader.SetShadows(null, Matrix4x4.Identity);
            return;
        }

        map.Begin(focus, TowardLight());
        ExtractPlanes(map.CullMatrix);
        Collect(_casterBatches, _casters, casters: true);
        for (var i = 0; i < _casters.Count; i++)
        {
            var b = _casters[i];
            foreach (var piece in _meshes.Get(b.Mesh, _frame).Pieces)
            {
                Raylib.DrawMeshInstanced(piece, map.Material, b.Transforms, b.Count);
                ShadowDraws++;
            }

            ShadowCasters += b.Count;
        }

        map.End();
        _shader.SetShadows(map.Depth, map.LightViewProjection);
    }

    private static Vector3 TowardLight() => Light.Main is { } light ? -Vector3.Normalize(light.Direction) : DefaultTowardLight;

    private void Collect(Dictionary<(EngineMesh, EngineMaterial), Batch> batches, List<Batch> used, bool casters)
    {
        foreach (var b in used)
        {
            b.Count = 0;
        }

        used.Clear();
        var renderers = MeshRenderer.Active;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh is not { VertexCount: > 0 } mesh || (casters && !r.CastShadows))
            {
                continue;
            }

            var m = r.Transform.LocalToWorld;
            if (!InView(mesh.Bounds.Transformed(m)))
            {
                continue;
            }

            var material = r.Material ?? DefaultMaterial;
            if (casters && material.Color.A < 0.999f)
            {
                continue;
            }

            // Casters are grouped by mesh alone: the depth map has no colours.
            var key = (mesh, casters ? DefaultMaterial : material);
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(mesh, key.Item2);
                batches[key] = batch;
            }

            if (batch.Count == 0)
            {
                used.Add(batch);
            }

            batch.LastUsedFrame = _frame;
            batch.Add(Matrix4x4.Transpose(m));
            if (!casters)
            {
                Instances++;
            }
        }
    }

    private static readonly EngineMaterial DefaultMaterial = new("Default", new Engine.Core.Color(0.8f, 0.8f, 0.8f));

    private void SetLighting(Vector3 viewPos)
    {
        var light = Light.Main;
        var toward = TowardLight();
        var lc = light is null ? new Vector3(0.75f) : ToVector(light.Color) * light.Intensity;
        var fog = RenderSettings.Fog;
        var fogColor = fog is { } f ? ToVector(f.Color) : Vector3.Zero;
        var fogRange = fog is { } g ? new Vector3(g.Start, g.End, 1f) : Vector3.Zero;
        _shader.SetFrame(viewPos, toward, lc, ToVector(RenderSettings.AmbientColor), fogColor, fogRange);
    }

    // One more pass for the see-through extras (a ghost), over everything and writing no depth.
    private void DrawExtras()
    {
        for (var i = 0; i < ExtraDraws.Count; i++)
        {
            var (mesh, material, world) = ExtraDraws.Get(i);
            if (mesh.VertexCount == 0)
            {
                continue;
            }

            _one[0] = Matrix4x4.Transpose(world);
            var tex = material.Texture is { } path ? _textures.Get(path) : null;
            _shader.SetDiffuse(material.Color.ToRaylib(), tex ?? _shader.WhiteTexture);
            _shader.SetSurface(ToVector(material.Emission), material.Unlit);
            foreach (var piece in _meshes.Get(mesh, _frame).Pieces)
            {
                Raylib.DrawMeshInstanced(piece, _shader.Material, _one, 1);
                DrawCalls++;
            }
        }
    }

    private void DrawBatches(bool transparent)
    {
        for (var i = 0; i < _used.Count; i++)
        {
            var b = _used[i];
            var material = b.Material;
            if ((material.Color.A < 0.999f) != transparent)
            {
                continue;
            }

            var tex = material.Texture is { } path ? _textures.Get(path) : null;
            _shader.SetDiffuse(material.Color.ToRaylib(), tex ?? _shader.WhiteTexture);
            _shader.SetSurface(ToVector(material.Emission), material.Unlit);
            var gpu = _meshes.Get(b.Mesh, _frame);
            foreach (var piece in gpu.Pieces)
            {
                Raylib.DrawMeshInstanced(piece, _shader.Material, b.Transforms, b.Count);
                DrawCalls++;
            }
        }
    }

    /// <summary>
    /// When renderers came or went: a group with room for every renderer of each mesh and material
    /// (drawn or shadow-casting), every mesh uploaded and kept, and the groups of meshes no renderer
    /// has any more dropped so an old level's meshes can be collected.
    /// </summary>
    private void Prepare()
    {
        if (MeshRenderer.Changes == _preparedChanges)
        {
            return;
        }

        _preparedChanges = MeshRenderer.Changes;
        _generation++;
        var renderers = MeshRenderer.Active;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { VertexCount: > 0 } mesh)
            {
                continue;
            }

            var material = r.Material ?? DefaultMaterial;
            Want(_batches, (mesh, material));
            if (r.CastShadows && material.Color.A >= 0.999f)
            {
                Want(_casterBatches, (mesh, DefaultMaterial));
            }

            _meshes.Keep(mesh, _frame, _generation);
        }

        Settle(_batches);
        Settle(_casterBatches);
    }

    private void Want(Dictionary<(EngineMesh, EngineMaterial), Batch> batches, (EngineMesh, EngineMaterial) key)
    {
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(key.Item1, key.Item2);
            batches[key] = batch;
        }

        if (batch.Generation != _generation)
        {
            batch.Generation = _generation;
            batch.Wanted = 0;
        }

        batch.Wanted++;
    }

    private void Settle(Dictionary<(EngineMesh, EngineMaterial), Batch> batches)
    {
        foreach (var (key, b) in batches)
        {
            if (b.Generation != _generation)
            {
                batches.Remove(key);
            }
            else if (b.Transforms.Length < b.Wanted)
            {
                Array.Resize(ref b.Transforms, (int)BitOperations.RoundUpToPowerOf2((uint)b.Wanted));
            }
        }
    }

    private void ExtractPlanes(Matrix4x4 m)
    {
        // Rows of the clip transform for row vectors: clip = v * m, so planes come from its columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c3;
        _planes[5] = c4 - c3;
    }

    private bool InView(Bounds b)
    {
        foreach (var p in _planes)
        {
            var v = new Vector3(p.X >= 0 ? b.Max.X : b.Min.X, p.Y >= 0 ? b.Max.Y : b.Min.Y, p.Z >= 0 ? b.Max.Z : b.Min.Z);
            if ((p.X * v.X) + (p.Y * v.Y) + (p.Z * v.Z) + p.W < 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector3 ToVector(Engine.Core.Color c) => new(c.R, c.G, c.B);

    private sealed class Batch(EngineMesh mesh, EngineMaterial material)
    {
        public EngineMesh Mesh { get; } = mesh;

        public EngineMaterial Material { get; } = material;

        public Matrix4x4[] Transforms = new Matrix4x4[8];

        public int Count;

        public int LastUsedFrame;

        /// <summary>The preparation that last found a renderer for it, and how many it found.</summary>
        public int Generation;

        public int Wanted;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Transforms.Length * 2);
            }

            Transforms[Count++] = m;
        }
    }
}
