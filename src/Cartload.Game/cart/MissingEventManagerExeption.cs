using System.Diagnostics.CodeAnalysis;

namespace CartGame;

/// <summary>The bus was used before the start-up scene made its <see cref="EventManager"/>.</summary>
[SuppressMessage("Naming", "CA1710", Justification = "The game's own name, spelling included.")]
public sealed class MissingEventManagerExeption : Exception
{
    public MissingEventManagerExeption()
        : base("EventManager should be added to the LoadingScene before to start using it")
    {
    }
}
