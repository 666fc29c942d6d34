using System.Runtime.CompilerServices;
using Cartload.Engine.Core;

namespace Cartload.Engine.Effects;

/// <summary>
/// The player's reduce-motion switch, read by every effect that moves the view or the screen for show
/// (camera dips, confetti, flying coins, flashes). Gameplay never reads it.
/// </summary>
public static class Motion
{
    /// <summary>Whether the player asked for less motion; default false. Host reset clears it.</summary>
    public static bool Reduced { get; set; }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () => Reduced = false;
#pragma warning restore CA2255
}
