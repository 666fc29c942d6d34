using System.Runtime.CompilerServices;
using Cartload.Engine.Core;

namespace Cartload.Engine.Services;

/// <summary>
/// The analytics reporter: fire and forget. Without a sink (the default) a report goes nowhere; a
/// failing sink is logged once and never reaches the game.
/// </summary>
public static class Analytics
{
    private static readonly KeyValuePair<string, string>[] NoParameters = [];
    private static IAnalyticsSink? _sink;
    private static bool _failureLogged;

    /// <summary>Who receives reports; none by default. A host reset removes it.</summary>
    public static IAnalyticsSink? Sink
    {
        get => _sink;
        set => _sink = value;
    }

    public static void Report(string name) => Report(name, NoParameters);

    public static void Report(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        if (_sink is not { } sink)
        {
            return;
        }

        try
        {
            sink.Report(name, parameters);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            if (!_failureLogged)
            {
                _failureLogged = true;
                Log.Warning($"Analytics could not be written: {e.Message}");
            }
        }
    }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () =>
    {
        _sink = null;
        _failureLogged = false;
    };
#pragma warning restore CA2255
}
