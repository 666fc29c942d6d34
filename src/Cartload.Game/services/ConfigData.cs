using System.Runtime.CompilerServices;
using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>Where the remote configuration document lives (a settings asset). The download uses the Android address everywhere.</summary>
public sealed class ConfigData
{
    /// <summary>A placeholder on a reserved domain until the game has its own server: it never answers.</summary>
    public const string ShippedAddress = "https://config.cartload.example/interstitial.json";

    public string _android = ShippedAddress;

    public string _ios = ShippedAddress;

    /// <summary>The address the command line gave (<c>--config-url</c>); it replaces the asset's on every platform.</summary>
    public static string? AddressOverride { get; set; }

    public string Android => AddressOverride ?? _android;

    public string Ios => AddressOverride ?? _ios;

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () => AddressOverride = null;
#pragma warning restore CA2255
}
