using CartGame;
using Cartload.Autoplay;
using Cartload.Engine.Core;

namespace Cartload.Game.Tests.Fixtures;

/// <summary>
/// A fresh headless host for one test case: the bus (and, if asked, the game-flow hub) on a
/// long-lived object, a probe that journals the gameplay events, and the log lines kept for
/// reading. Disposing resets the host.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _log = [];

    public GameWorld(bool hub = true, float frameSeconds = 1f / 60f)
    {
        Engine.Core.Host.Reset();
        Log.WriteToStandardError = false;
        Log.AddSink((level, text) => _log.Add((level, text)));
        Frames = new HeadlessHost { FrameSeconds = frameSeconds };
        var systems = new GameObject("Systems");
        systems.AddComponent<EventManager>();
        if (hub)
        {
            systems.AddComponent<Varnholt.GameEvents>();
        }

        Probe = systems.AddComponent<RunProbe>();
    }

    public HeadlessHost Frames { get; }

    public RunProbe Probe { get; }

    public IReadOnlyList<(LogLevel Level, string Text)> LogLines => _log;

    public IEnumerable<string> Errors => _log.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text);

    /// <summary>Creates objects with their creation callbacks held until <paramref name="build"/> returns, as a scene build does.</summary>
    public static T Build<T>(Func<T> build)
    {
        var result = default(T);
        Engine.Core.Host.Build(() => result = build());
        return result!;
    }

    public void Dispose() => Engine.Core.Host.Reset();
}
