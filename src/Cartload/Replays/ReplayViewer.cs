using System.Diagnostics;
using System.Globalization;
using Cartload.Desktop;
using Cartload.Desktop.Scripting;
using Cartload.Engine.Core;
using Cartload.Engine.Replays;

namespace Cartload.Replays;

/// <summary>
/// <c>cartload replay play FILE</c>: the recorded run in the window, every recorded frame stepped
/// with its own length, so it plays exactly as it was. Space pauses, Right steps one frame while
/// paused, 1 / 2 / 3 / 4 set 0.25x / 0.5x / 1x / 4x, Escape or closing the window ends it.
/// The player's input never reaches the game; the lever moves as it was moved.
/// </summary>
internal static class ReplayViewer
{
    private static readonly (Key Key, float Speed)[] Speeds = [(Key.Alpha1, 0.25f), (Key.Alpha2, 0.5f), (Key.Alpha3, 1f), (Key.Alpha4, 4f)];

    public static int Run(string path, string? scriptPath, string? shots)
    {
        Replay replay;
        InputScript? script = null;
        try
        {
            replay = ReplayFormat.Load(path);
            script = scriptPath is null ? null : InputScript.Load(scriptPath);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"refused {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The script could not be read: {Echo.CutIn(e.Message, scriptPath ?? string.Empty)}");
            return Program.UsageError;
        }

        if (replay.LevelHash != LevelHashes.Of(replay.Style, replay.Level))
        {
            Console.Error.WriteLine("The level file has changed since this run was recorded: it may play differently now.");
        }

        var options = new DesktopOptions
        {
            Script = script,
            ScreenshotDirectory = shots,
            PauseWhenUnfocused = false,
            VSync = false,
            RememberWindow = false,
        };
        using var host = new DesktopHost(options) { InputToGame = false };
        var state = new ViewState(replay.Frames);
        host.Caption = state.Caption;
        var clock = Stopwatch.StartNew();
        var due = 0.0;
        var playedTo = -1;
        var outcome = ReplayPlayback.Play(replay, logSink: null, perFrame: (player, frame) =>
        {
            state.Frame = frame;
            while (!host.ShouldStop)
            {
                var seconds = player.SecondsOf(frame);
                host.FrameSeconds = seconds;
                var step = !state.Paused || state.TakeStep();
                host.Holding = !step;
                var before = clock.Elapsed.TotalSeconds;
                host.RunFrame();
                state.Read(host.LastInput);
                if (step)
                {
                    // The next recorded frame is shown when its moment comes at this speed.
                    due = Math.Max(due, before) + (seconds / state.Speed);
                    var wait = due - clock.Elapsed.TotalSeconds;
                    if (wait > 0 && script is null)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, 0.25)));
                    }

                    playedTo = frame;
                    return;
                }

                if (script is null)
                {
                    Thread.Sleep(15);
                }
            }
        }, prepared: host.Open);

        // Played in the window to its end, the run says whether it came out as recorded.
        if (playedTo == replay.Frames - 1)
        {
            Console.Out.WriteLine($"{path}: {ReplayPlayback.Compare(replay, outcome).Line}");
        }

        // The end stays on screen until the window closes (or the script quits).
        state.Ended = true;
        host.Holding = true;
        while (!host.ShouldStop)
        {
            host.RunFrame();
            state.Read(host.LastInput);
            if (script is null)
            {
                Thread.Sleep(15);
            }
        }

        Host.Reset();
        return 0;
    }

    private sealed class ViewState(int frames)
    {
        private InputSnapshot _last;
        private bool _stepAsked;

        public int Frame { get; set; }

        public float Speed { get; private set; } = 1f;

        public bool Paused { get; private set; }

        public bool Ended { get; set; }

        public bool TakeStep()
        {
            var asked = _stepAsked;
            _stepAsked = false;
            return asked;
        }

        public void Read(InputSnapshot input)
        {
            if (Pressed(input, Key.Space))
            {
                Paused = !Paused;
            }

            if (Pressed(input, Key.Right))
            {
                Paused = true;
                _stepAsked = true;
            }

            foreach (var (key, speed) in Speeds)
            {
                if (Pressed(input, key))
                {
                    Speed = speed;
                }
            }

            if (Pressed(input, Key.Escape))
            {
                Application.Quit();
            }

            _last = input;
        }

        public string Caption() => string.Create(CultureInfo.InvariantCulture,
            $"REPLAY {Speed:0.##}x  frame {Frame + 1} / {frames}{(Ended ? "  END" : Paused ? "  PAUSED" : string.Empty)}");

        private bool Pressed(InputSnapshot now, Key key) => now.Key(key) && !_last.Key(key);
    }
}
