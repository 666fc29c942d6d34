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
    private readonly LitShader _shader = new(textured: true);
    private readonly LitShader _plain = new(textured: false);
    private readonly Dictionary<(EngineMesh, EngineMaterial), Batch> _batches = [];
    private readonly List<Batch> _used = new(64);
    private readonly List<Batch> _wide = new(8);
    private readonly CasterSet _stillCasters = new();
    private readonly CasterSet _movingCasters = new();
    // Sized for a long level's scenery, so renderers coming into view while driving make no garbage.
    private readonly Dictionary<MeshRenderer, Motion> _motion = new(4096, ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _gone = [];
    private readonly Matrix4x4[] _one = new Matrix4x4[1];
    private readonly ShadowMap? _stillMap;
    // Smallest first, all as fine as the still map: the one that just holds what moves is drawn.
    private readonly ShadowMap[] _movingMaps;
    private Vector2 _movingLow;
    private Vector2 _movingHigh;
    private readonly Vector4[] _planes = new Vector4[6];
    private LightBox _stillBox;
    private long _stillSignature;
    private bool _stillDrawn;
    private int _frame;
    private int _preparedChanges = -1;
    private int _generation;

    public SceneRenderer(TextureCache textures, ParticleRenderer particles)
    {
        _textures = textures;
        _particles = particles;
        var still = new ShadowMap(StillMapSize, StillMapExtent);
        _movingMaps = new ShadowMap[3];
        for (var i = 0; i < _movingMaps.Length; i++)
        {
            _movingMaps[i] = new ShadowMap(MovingMapSize >> (2 - i), MovingMapExtent / (1 << (2 - i)));
        }

        if (still.IsReady && _movingMaps.All(m => m.IsReady))
        {
            _stillMap = still;
        }
        else
        {
            still.Dispose();
            foreach (var m in _movingMaps)
            {
                m.Dispose();
            }

            _movingMaps = [];
            Engine.Core.Log.Warning("The graphics card cannot draw into a depth map; the scene is drawn without shadows.");
        }
    }

    /// <summary>Side of the still scenery's shadow map, texels.</summary>
    public const int StillMapSize = 2048;

    /// <summary>Side of the square the still scenery's shadows cover, metres.</summary>
    public const float StillMapExtent = 64f;

    /// <summary>Side of the largest of the moving bodies' shadow maps, texels: as fine as the still one (the others have a half and a quarter of it).</summary>
    public const int MovingMapSize = 1024;

    /// <summary>Side of the square around the view where moving bodies cast shadows, metres.</summary>
    public const float MovingMapExtent = 32f;

    /// <summary>Side of the moving bodies' shadow map drawn in the last frame, texels (0: none).</summary>
    public int MovingMapDrawn { get; private set; }

    /// <summary>The still map is drawn again once the view's focus has gone this far across the light from where it was drawn, metres.</summary>
    public const float Recentre = 6f;

    /// <summary>A renderer wider than this, metres, is drawn after the narrower ones (see <see cref="WideLast"/>).</summary>
    public const float WideGroup = 40f;

    // A caster that has not moved for this many frames counts as still scenery.
    private const int StillAfterFrames = 30;

    /// <summary>Times the still scenery's shadow map has been drawn since the renderer was made.</summary>
    public int StillMapDraws { get; private set; }

    /// <summary>Whether the sun's shadows are drawn; default true (when the card can).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Meshes whose shadows the sun's maps hold in the last frame (still and moving).</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>Instanced draws into the shadow maps in the last frame.</summary>
    public int ShadowDraws { get; private set; }

    /// <summary>Mesh draws of the scene itself sent in the last frame (the shadow map's not counted).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh renderers drawn in the last frame (after culling).</summary>
    public int Instances { get; private set; }

    public int UploadedMeshes => _meshes.Count;

    /// <summary>The last frame's opaque groups' meshes in the order they were drawn.</summary>
    internal IEnumerable<EngineMesh> OpaqueOrder() => _used.Where(b => b.Material.Color.A >= 0.999f).Select(b => b.Mesh);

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
    /// The sun's depth maps for this frame. Drawn before anything of the window's picture, because they
    /// draw into targets of their own and the scene may be drawing into another (the edge filter's).
    /// </summary>
    public void DrawShadows(Camera camera)
    {
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var ahead = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * (Recentre * 0.5f) : Vector3.Zero;
        DrawShadowMaps(camera.Transform.Position + (forward * 14f), ahead);
    }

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
        Collect();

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
        _plain.Dispose();
        _stillMap?.Dispose();
        foreach (var m in _movingMaps)
        {
            m.Dispose();
        }

    }

    /// <summary>
    /// Shadows at a fraction of the cost: the still scenery goes into a large map that is drawn again
    /// only when the view has moved on or the scenery changed, and only what moves is drawn every
    /// frame, into a small map around the view. The lit shader reads both.
    /// </summary>
    private void DrawShadowMaps(Vector3 focus, Vector3 ahead)
    {
        Prepare();
        ShadowCasters = 0;
        ShadowDraws = 0;
        MovingMapDrawn = 0;
        if (_stillMap is not { } still || _movingMaps.Length == 0 || !Shadows)
        {
            _stillDrawn = false;
            SetShadows(null, Matrix4x4.Identity);
            SetMovingShadows(null, Matrix4x4.Identity);
            return;
        }

        var toward = TowardLight();
        var target = focus + ahead;
        var recentre = !_stillDrawn || Vector3.Dot(_stillBox.Forward, -toward) < 0.99999f
            || Vector3.DistanceSquared(target, _stillBox.Centre + (_stillBox.Forward * Vector3.Dot(target - _stillBox.Centre, _stillBox.Forward))) > Recentre * Recentre;
        var stillBox = recentre ? still.Aim(target, toward) : _stillBox;
        var movingBox = _movingMaps[^1].Aim(focus, toward);
        var signature = SortCasters(stillBox, movingBox);

        if (recentre || signature != _stillSignature)
        {
            _stillBox = stillBox;
            _stillSignature = signature;
            _stillDrawn = true;
            still.Begin(stillBox);
            DrawCasters(still, _stillCasters);
            still.End();
            StillMapDraws++;
        }

        ShadowCasters += _stillCasters.Count;
        SetShadows(still.Depth, still.LightViewProjection);
        if (_movingCasters.Used.Count == 0)
        {
            SetMovingShadows(null, Matrix4x4.Identity);
            return;
        }

        var (moving, fitted) = FitMovingMap(movingBox, toward);
        moving.Begin(fitted);
        MovingMapDrawn = moving.Size;
        DrawCasters(moving, _movingCasters);
        moving.End();
        ShadowCasters += _movingCasters.Count;
        SetMovingShadows(moving.Depth, moving.LightViewProjection);
    }

    /// <summary>
    /// The smallest moving map whose square holds every moving caster's shadow with room for its
    /// fading rim, centred on them; the largest one round the view when none does. A cart and its
    /// load fit the smallest, and a software renderer pays for every texel it clears and reads.
    /// </summary>
    private (ShadowMap Map, LightBox Box) FitMovingMap(in LightBox around, Vector3 toward)
    {
        var span = _movingHigh - _movingLow;
        var side = (MathF.Max(span.X, span.Y) / 0.8f) + 1f;
        foreach (var map in _movingMaps)
        {
            if (map.Extent >= side)
            {
                var middle = (_movingLow + _movingHigh) * 0.5f;
                var at = (around.Right * middle.X) + (around.Up * middle.Y) + (around.Forward * Vector3.Dot(around.Centre, around.Forward));
                return (map, map.Aim(at, toward));
            }
        }

        return (_movingMaps[^1], around);
    }

    private void DrawCasters(ShadowMap map, CasterSet set)
    {
        for (var i = 0; i < set.Used.Count; i++)
        {
            var b = set.Used[i];
            foreach (var piece in _meshes.Get(b.Mesh, _frame).Pieces)
            {
                Raylib.DrawMeshInstanced(piece, map.Material, b.Transforms, b.Count);
                ShadowDraws++;
            }
        }
    }

    /// <summary>
    /// Every opaque caster into the still set (inside <paramref name="stillBox"/>) or, when it moved
    /// lately, the moving set (inside <paramref name="movingBox"/>). Returns a signature of the still
    /// set, which changes when a caster joins it, leaves it or its mesh changes.
    /// </summary>
    private long SortCasters(in LightBox stillBox, in LightBox movingBox)
    {
        _stillCasters.Clear();
        _movingCasters.Clear();
        _movingLow = new Vector2(float.MaxValue);
        _movingHigh = new Vector2(float.MinValue);
        long signature = 0;
        var renderers = MeshRenderer.Active;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || !r.CastShadows || r.Mesh is not { VertexCount: > 0 } mesh || (r.Material is { } mat && mat.Color.A < 0.999f))
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(world);
            ref var motion = ref Track(r);
            if (motion.World != world)
            {
                motion.World = world;
                motion.MovedFrame = _frame;
            }

            if (_frame - motion.MovedFrame < StillAfterFrames)
            {
                if (movingBox.Overlaps(bounds))
                {
                    _movingCasters.Add(mesh, world, _frame);
                    var (low, high) = Across(bounds, movingBox);
                    _movingLow = Vector2.Min(_movingLow, low);
                    _movingHigh = Vector2.Max(_movingHigh, high);
                }
            }
            else if (stillBox.Overlaps(bounds))
            {
                _stillCasters.Add(mesh, world, _frame);
                signature += (((long)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r) << 20) ^ mesh.Version) * -7046029254386353131L;
                signature++;
            }
        }

        return signature;
    }

    /// <summary>Where a box lands across the light: its lowest and highest reach along the box's right and up axes.</summary>
    private static (Vector2 Low, Vector2 High) Across(in Bounds b, in LightBox box)
    {
        var c = b.Center;
        var e = b.Size * 0.5f;
        var middle = new Vector2(Vector3.Dot(c, box.Right), Vector3.Dot(c, box.Up));
        var half = new Vector2(Vector3.Dot(e, Vector3.Abs(box.Right)), Vector3.Dot(e, Vector3.Abs(box.Up)));
        return (middle - half, middle + half);
    }

    /// <summary>
    /// The motion record of a caster, made when it first comes: still until it moves, so a level's
    /// scenery is in the first still map at once.
    /// </summary>
    private ref Motion Track(MeshRenderer r)
    {
        ref var motion = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_motion, r, out var known);
        if (!known)
        {
            motion = new Motion { World = r.Transform.LocalToWorld, MovedFrame = int.MinValue / 2 };
        }

        motion.Generation = _generation;
        return ref motion;
    }

    /// <summary>Forgets the motion of renderers that are gone (an old level's).</summary>
    private void ForgetGoneRenderers()
    {
        foreach (var (r, m) in _motion)
        {
            if (m.Generation != _generation)
            {
                _gone.Add(r);
            }
        }

        foreach (var r in _gone)
        {
            _motion.Remove(r);
        }

        _gone.Clear();
    }

    private static Vector3 TowardLight() => Light.Main is { } light ? -Vector3.Normalize(light.Direction) : DefaultTowardLight;

    private void Collect()
    {
        foreach (var b in _used)
        {
            b.Count = 0;
        }

        _used.Clear();
        var renderers = MeshRenderer.Active;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh is not { VertexCount: > 0 } mesh)
            {
                continue;
            }

            var m = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(m);
            if (!InView(bounds))
            {
                continue;
            }

            var key = (mesh, r.Material ?? DefaultMaterial);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(mesh, key.Item2);
                _batches[key] = batch;
            }

            if (batch.Count == 0)
            {
                _used.Add(batch);
                batch.Widest = 0f;
            }

            var size = bounds.Size;
            batch.Widest = MathF.Max(batch.Widest, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
            batch.LastUsedFrame = _frame;
            batch.Add(Matrix4x4.Transpose(m));
            Instances++;
        }

        WideLast();
    }

    /// <summary>
    /// Groups with a renderer wider than <see cref="WideGroup"/> (the ground and its strips) go after
    /// the rest, each part in the order it had: a software renderer skips the shading of what the
    /// depth test already hides, so the ground is then shaded only where nothing stands on it. Nothing
    /// else is reordered, because a part laid flush on another (a tile's painted frame) shows only
    /// when it is drawn after it.
    /// </summary>
    private void WideLast()
    {
        _wide.Clear();
        var kept = 0;
        for (var i = 0; i < _used.Count; i++)
        {
            var b = _used[i];
            if (b.Widest > WideGroup)
            {
                _wide.Add(b);
            }
            else
            {
                _used[kept++] = b;
            }
        }

        for (var i = 0; i < _wide.Count; i++)
        {
            _used[kept++] = _wide[i];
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
        _plain.SetFrame(viewPos, toward, lc, ToVector(RenderSettings.AmbientColor), fogColor, fogRange);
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
            var lit = Surface(material, tex);
            foreach (var piece in _meshes.Get(mesh, _frame).Pieces)
            {
                Raylib.DrawMeshInstanced(piece, lit.Material, _one, 1);
                DrawCalls++;
            }
        }
    }

    /// <summary>The shader for a surface with or without a picture, set up for <paramref name="material"/>.</summary>
    private LitShader Surface(EngineMaterial material, Raylib_cs.Texture2D? texture)
    {
        var lit = texture is null ? _plain : _shader;
        lit.SetDiffuse(material.Color.ToRaylib(), texture ?? lit.WhiteTexture);
        lit.SetSurface(ToVector(material.Emission), material.Unlit);
        return lit;
    }

    private void SetShadows(Raylib_cs.Texture2D? map, Matrix4x4 lightViewProjection)
    {
        _shader.SetShadows(map, lightViewProjection);
        _plain.SetShadows(map, lightViewProjection);
    }

    private void SetMovingShadows(Raylib_cs.Texture2D? map, Matrix4x4 lightViewProjection)
    {
        _shader.SetMovingShadows(map, lightViewProjection);
        _plain.SetMovingShadows(map, lightViewProjection);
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
            var lit = Surface(material, tex);
            var gpu = _meshes.Get(b.Mesh, _frame);
            foreach (var piece in gpu.Pieces)
            {
                Raylib.DrawMeshInstanced(piece, lit.Material, b.Transforms, b.Count);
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
            if (r.LaterMaterial is { } later && !ReferenceEquals(later, material))
            {
                Want(_batches, (mesh, later));
            }

            if (r.CastShadows && material.Color.A >= 0.999f)
            {
                // A caster may be still or moving from one frame to the next: room in both.
                Want(_stillCasters.Batches, (mesh, DefaultMaterial));
                Want(_movingCasters.Batches, (mesh, DefaultMaterial));
                Track(r);
            }

            _meshes.Keep(mesh, _frame, _generation);
        }

        Settle(_batches);
        Settle(_stillCasters.Batches);
        Settle(_movingCasters.Batches);
        ForgetGoneRenderers();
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

    private struct Motion
    {
        public Matrix4x4 World;

        public int MovedFrame;

        /// <summary>The preparation that last found its renderer.</summary>
        public int Generation;
    }

    /// <summary>Casters of one shadow map, grouped by mesh alone: a depth map has no colours.</summary>
    private sealed class CasterSet
    {
        public Dictionary<(EngineMesh, EngineMaterial), Batch> Batches { get; } = [];

        public List<Batch> Used { get; } = new(64);

        public int Count { get; private set; }

        public void Clear()
        {
            foreach (var b in Used)
            {
                b.Count = 0;
            }

            Used.Clear();
            Count = 0;
        }

        public void Add(EngineMesh mesh, in Matrix4x4 world, int frame)
        {
            var key = (mesh, DefaultMaterial);
            if (!Batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(mesh, DefaultMaterial);
                Batches[key] = batch;
            }

            if (batch.Count == 0)
            {
                Used.Add(batch);
            }

            batch.LastUsedFrame = frame;
            batch.Add(Matrix4x4.Transpose(world));
            Count++;
        }
    }

    private sealed class Batch(EngineMesh mesh, EngineMaterial material)
    {
        public EngineMesh Mesh { get; } = mesh;

        public EngineMaterial Material { get; } = material;

        public Matrix4x4[] Transforms = new Matrix4x4[8];

        public int Count;

        public int LastUsedFrame;

        /// <summary>This frame: the largest side of a drawn renderer's bounds, metres.</summary>
        public float Widest;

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
