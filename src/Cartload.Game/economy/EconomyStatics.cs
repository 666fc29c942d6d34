/*
 * Hooks a handler onto the host's reset as the module loads, with no call from elsewhere, so the
 * store's static state is cleared on each reset.
 */
using System.Runtime.CompilerServices;
using Cartload.Engine.Core;
using Modules.Store;

namespace Varnholt;

/// <summary>Clears the economy's class-wide notifications whenever the host resets.</summary>
internal static class EconomyStatics
{
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += ResetAll;
#pragma warning restore CA2255

    private static void ResetAll()
    {
        StoreEvents.ResetStatics();
        StoreController.ResetStatics();
    }
}
