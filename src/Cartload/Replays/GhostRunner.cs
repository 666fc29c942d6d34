using System.Numerics;
using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Cartload.Engine.Replays;
using Modules.Saves;

namespace Cartload.Replays;

/// <summary>
/// Drives the player's best run of a level beside them as a ghost: a see-through copy of the cart
/// and its cargo at the poses the best run had the same number of steps after its start. It only
/// draws (one extra pass): nothing collides with it and nothing counts it. Shown when the setting
/// is on and the best run was made on the level file as it is now.
/// </summary>
public sealed class GhostRunner : IHostSystem
{
    /// <summary>How much of the ghost shows.</summary>
    public const float Opacity = 0.35f;

    private readonly ReplayShelf _shelf;
    private readonly RunRecorder _recorder;
    private readonly Action<string, LoadSceneMode> _onBuilding;
    private readonly Action<GhostPose> _draw;
    private readonly Dictionary<string, Look[]> _looks = new(StringComparer.Ordinal);
    private readonly Dictionary<Material, Material> _ghostMaterials = [];
    private GhostTrack? _track;
    private int _lookedFor = int.MinValue;
    private bool _told;

    public GhostRunner(ReplayShelf shelf, RunRecorder recorder)
    {
        _shelf = shelf;
        _recorder = recorder;
        _onBuilding = OnSceneBuilding;
        _draw = Draw;
    }

    /// <summary>True while this level has a ghost to show.</summary>
    public bool Showing => _track is not null;

    /// <summary>Meshes drawn for the ghost in the last frame.</summary>
    public int Drawn { get; private set; }

    public void Attach()
    {
        Host.AddSystem(this);
        SceneManager.SceneBuilding -= _onBuilding;
        SceneManager.SceneBuilding += _onBuilding;
    }

    // After the frame's fixed steps and before its drawing: the poses of this frame's state.
    void IHostSystem.PointerEvents()
    {
        ExtraDraws.Clear();
        Drawn = 0;
        if (_track is null || !_recorder.Recording || Saves.GhostSetting.Value != 1)
        {
            return;
        }

        var since = _recorder.StartStep < 0 ? 0 : _recorder.Steps - _recorder.StartStep;
        _track.PosesAt(_track.StartStep + since, _draw);
        if (Drawn > 0 && !_told)
        {
            _told = true;
            Log.Info($"The best run of this level drives along as a ghost ({Drawn} meshes).");
        }
    }

    void IHostSystem.Reset()
    {
        SceneManager.SceneBuilding -= _onBuilding;
        Forget();
    }

    /// <summary>The seed of the ghost's run, so the race is on the same road with the same cargo; null without a ghost.</summary>
    public int? SeedFor(int style, int level)
    {
        Forget();
        if (Saves.GhostSetting.Value != 1)
        {
            return null;
        }

        var best = _shelf.Best(style, level);
        if (best?.Track is not { } track || best.LevelHash != LevelHashes.Of(style, level))
        {
            return null;
        }

        _track = track;
        return best.Seed;
    }

    private void OnSceneBuilding(string name, LoadSceneMode mode)
    {
        // Another scene in place of the level takes its ghost away; the next level asks again through the seed.
        if (name != GameSceneManager.NAME_CART_SCENE && mode == LoadSceneMode.Single)
        {
            Forget();
        }
    }

    private void Forget()
    {
        _track = null;
        _looks.Clear();
        _ghostMaterials.Clear();
        _lookedFor = int.MinValue;
        _told = false;
        ExtraDraws.Clear();
    }

    private void Draw(GhostPose pose)
    {
        var kind = pose.Kind < _track!.Kinds.Count ? _track.Kinds[pose.Kind] : string.Empty;
        if (!_looks.TryGetValue(kind, out var looks))
        {
            // A kind not on the road yet (a piece a pad has still to drop) is looked for again a second later.
            if ((long)Time.FrameCount - _lookedFor < 60)
            {
                return;
            }

            _lookedFor = Time.FrameCount;
            FindLooks();
            if (!_looks.TryGetValue(kind, out looks))
            {
                return;
            }
        }

        var world = Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Position);
        foreach (var look in looks)
        {
            ExtraDraws.Add(look.Mesh, look.Material, look.Relative * world);
            Drawn++;
        }
    }

    /// <summary>The looks of the live cart and of one live piece of each name, relative to their own pose.</summary>
    private void FindLooks()
    {
        if (GameObject.FindObjectOfType<GameSceneManager>()?.PlayerCart is { IsAlive: true } cart && _track!.Kinds.Count > 0)
        {
            _looks.TryAdd(_track.Kinds[0], LooksOf(cart.GameObject));
        }

        foreach (var piece in GameObject.FindObjectsOfType<Load>())
        {
            _looks.TryAdd(piece.GameObject.Name, LooksOf(piece.GameObject));
        }
    }

    private Look[] LooksOf(GameObject body)
    {
        var pose = Matrix4x4.CreateFromQuaternion(body.Transform.Rotation) * Matrix4x4.CreateTranslation(body.Transform.Position);
        Matrix4x4.Invert(pose, out var toBody);
        var looks = new List<Look>();
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is { VertexCount: > 0 } mesh && r.Visible)
            {
                looks.Add(new Look(mesh, GhostMaterial(r.Material), r.Transform.LocalToWorld * toBody));
            }
        }

        return [.. looks];
    }

    private Material GhostMaterial(Material? of)
    {
        of ??= DefaultLook;
        if (!_ghostMaterials.TryGetValue(of, out var ghost))
        {
            var c = of.Color;
            ghost = new Material(of.Name + " (ghost)", new Color(c.R, c.G, c.B, Opacity)) { Texture = of.Texture, Unlit = of.Unlit, Emission = of.Emission };
            _ghostMaterials[of] = ghost;
        }

        return ghost;
    }

    private static readonly Material DefaultLook = new("Ghost", new Color(0.8f, 0.8f, 0.8f));

    private readonly record struct Look(Mesh Mesh, Material Material, Matrix4x4 Relative);
}
