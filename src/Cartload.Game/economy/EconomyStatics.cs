using System.Runtime.CompilerServices;
using Cartload.Engine.Core;
using Modules.Store;

namespace Varnholt;

/// <summary>Clears the economy's class-wide notifications whenever the host resets.</summary>
internal static class EconomyStatics
{
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += StoreEvents.ResetStatics;
#pragma warning restore CA2255
}
