using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Rendering;
using Cartload.Engine.Ui;

namespace Varnholt;

/// <summary>
/// Keys that rise from a hole in the world and fly to one of three key icons. Every frame the emitter
/// is put over the hole as the interface sees it, so the particles start where the player looks.
/// </summary>
public sealed class ParticleSystemKeysGoal_FX : FlyToGoal
{
    public List<Transform> _keys = [];

    public ParticleSystem? particleSystem1;

    /// <summary>The camera the interface is drawn with; none for a screen canvas.</summary>
    public Camera? _guiCamera;

    public Camera? _mainCamera;

    public Transform? _hole;

    /// <summary>The key icon the particles fly to, set by <see cref="Play"/>.</summary>
    [NonSerialized] public Transform? _key;

    protected override ParticleSystem? Particles => particleSystem1;

    protected override Transform? Goal => _key;

    protected override bool HasArrived(float squaredDistance) => squaredDistance < 0.3f * 0.3f;

    /// <summary>Aims at key icon <paramref name="n"/> (1 and 2 pick the second and third, anything else the first) and restarts the particles.</summary>
    public void Play(int n)
    {
        var index = n switch
        {
            2 => 2,
            1 => 1,
            _ => 0,
        };
        if (index >= _keys.Count)
        {
            Log.Error($"The key effect has {_keys.Count} key icons; icon {index + 1} is missing.");
            return;
        }

        _key = _keys[index];
        if (particleSystem1 is { IsAlive: true } system)
        {
            system.Clear();
            system.Play();
        }
    }

    protected override void BeforeParticles()
    {
        if (_key is null || _hole is not { IsAlive: true } hole || _mainCamera is not { IsAlive: true } main || particleSystem1 is not { IsAlive: true } system)
        {
            return;
        }

        var screen = main.WorldToScreenPoint(hole.Position);
        var emitter = system.Transform;
        if (_guiCamera is { IsAlive: true } gui)
        {
            gui.ScreenPointToRay(new Vector2(screen.X, screen.Y), out var origin, out var direction);
            emitter.Position = origin + (direction * gui.Near);
        }
        else if (system.GameObject.GetComponent<RectTransform>() is { } rect && rect.FindCanvas() is { } canvas)
        {
            // A screen canvas has no camera of its own: the hole's window point becomes canvas units.
            PlaceOnCanvas(rect, canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)));
        }
    }

    private static void PlaceOnCanvas(RectTransform rect, Vector2 canvasPoint)
    {
        // A window point, not a place in the layout: the interface size must not move it.
        rect.KeepsSize = true;
        var now = rect.LocalToCanvas(Vector2.Zero);
        rect.AnchoredPosition += canvasPoint - now;
    }
}
