using Cartload.Engine.Ui;

namespace Cartload.Engine.Effects;

/// <summary>
/// Draws the <see cref="ParticleSystem"/> on the same object as part of its canvas, in the canvas's
/// hierarchy order (coins flying over a card, say). The graphic's colour tints every particle and
/// canvas groups fade them. It never catches the pointer.
/// </summary>
public sealed class UiParticles : Graphic
{
    [NonSerialized] private ParticleSystem? _system;

    public UiParticles()
    {
        RaycastTarget = false;
    }

    /// <summary>The system drawn, or null when the object has none.</summary>
    public ParticleSystem? System
    {
        get
        {
            if (_system is not { IsAlive: true })
            {
                _system = GetComponent<ParticleSystem>();
            }

            return _system;
        }
    }

    public override bool Raycast(System.Numerics.Vector2 canvasPoint) => false;
}
