using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Cartload.Engine.Core;

namespace CartGame;

/// <summary>Clears the cart game's class-wide state whenever the host resets (between tests and runs).</summary>
internal static class CartStatics
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's statics must hear every host reset, whoever resets first.")]
    internal static void Register() => Host.Resetting += Clear;

    private static void Clear()
    {
        EventManager.ResetStatics();
        GameInput.ResetStatics();
        Varnholt.BestRun.ResetStatics();
        Load.ResetStatics();
    }
}
