/*
 * Checks the ghost from the kept recording to the pixels on screen. KeepBestOfLevelOne plays a
 * level headless and leaves the winning run on a shelf in this test's own temporary folder. One
 * test then asks a GhostRunner for seeds from that folder, and another starts KeptRuns on it in a
 * real window and compares two captures. The settings test needs no recording and works through
 * the start-up screens. Engine state is process-wide, so the host is reset before and after each
 * test.
 */
using CartGame;
using Cartload.Autoplay;
using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Cartload.Engine.Replays;
using Cartload.Engine.Storage;
using Cartload.Game.Tests.Screens;
using Cartload.Replays;
using Modules.Saves;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Replays;

/// <summary>The player's best run of a level, driving beside them as a see-through ghost.</summary>
[Collection("Host")]
public sealed class GhostTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cartload-ghost-").FullName;

    public GhostTests() => Host.Reset();

    public void Dispose()
    {
        Host.Reset();
        // This static would otherwise carry over into the next test.
        CrashReport.RunSoFar = null;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Plays style 0 level 1 headless as the game's own recorder keeps it: the best run, with its ghost track.</summary>
    private Replay KeepBestOfLevelOne()
    {
        // The recorder hands its finished run to shelf.Keep, which is how shelf.Best can find it
        // below.
        var shelf = new ReplayShelf(_folder);
        var recorder = new RunRecorder(LevelHashes.Of, keepTrack: true) { Finished = shelf.Keep };
        var session = new AutoplaySession(() => new MemoryKeyValueStore(), GameScenes.BuildList) { Hooks = new RunHooks { WorldReset = recorder.Attach } };
        Assert.Equal(RunOutcome.Win, session.Play(1, 0, ThrottlePolicy.Careful, 1, 3).Outcome);
        // Clears the world the session played in, so the caller starts from an empty host.
        Host.Reset();
        var best = shelf.Best(0, 1)!;
        Assert.NotNull(best.Track);
        return best;
    }

    [Fact]
    public void A_kept_track_follows_the_run_and_the_ghost_races_on_the_best_runs_road_only_while_it_is_wanted_and_current()
    {
        var best = KeepBestOfLevelOne();
        var track = best.Track!;
        Assert.Equal(0, track.Poses[track.Sample(0).First].Body);
        // With a sample every 10 steps, a run of 600 steps needs at least 59; the one subtracted
        // leaves room at the ends.
        Assert.True(track.Samples >= best.Steps / GhostTrack.Every - 1, "a sample every 10 steps of the run");
        // Body 0 is the cart, hence the one taken off: 12 created pieces mean 13 distinct bodies.
        Assert.True(best.Created == track.Poses.Select(p => p.Body).Distinct().Count() - 1, "every piece created has a track of its own");

        // The cart's last sample stands where the run ended: past the finish, well along the road.
        var (lastFirst, _) = track.Sample(track.Samples - 1);
        Assert.True(track.Poses[lastFirst].Position.X - track.Poses[0].Position.X > 20f);

        PlayerStore.Use(new MemoryKeyValueStore());
        var shelf = new ReplayShelf(_folder);
        var ghost = new GhostRunner(shelf, new RunRecorder(LevelHashes.Of));
        // SeedFor both returns the best run's seed and updates Showing, so each check of Showing
        // below follows a fresh call. A null seed goes with no ghost.
        Assert.Equal(best.Seed, ghost.SeedFor(0, 1));
        Assert.True(ghost.Showing);
        Assert.Null(ghost.SeedFor(0, 2));
        Assert.False(ghost.Showing, "no best of level 2, no ghost");

        Saves.GhostSetting.Value = 0;
        Assert.Null(ghost.SeedFor(0, 1));
        Assert.False(ghost.Showing, "switched off in the settings");
        // Back on, so the next refusal can only come from the level hash.
        Saves.GhostSetting.Value = 1;

        // A best made on another version of the level file is not shown.
        ReplayFormat.Save(new Replay { Style = 0, Level = 1, LevelHash = best.LevelHash ^ 1, Frames = 1, Result = ReplayResult.Win, Track = track }, shelf.BestPath(0, 1));
        // Flipping the lowest bit guarantees a different hash, while style, level and track still
        // match the request.
        Assert.Null(ghost.SeedFor(0, 1));
        Assert.False(ghost.Showing, "the level file changed since");
    }

    [Fact]
    public void The_settings_row_switches_the_ghost_and_says_which_it_is()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        var row = StartupRun.ButtonOf<GhostToggle>();
        // Inactive objects are searched too, so the caption is found even while its panel is
        // closed.
        var caption = row.GameObject.GetComponentInChildren<Cartload.Engine.Ui.Text>(includeInactive: true)!;
        // Setting and caption are compared as a pair, so neither can change without the other.
        Assert.Equal((1, GhostToggle.ON), (Saves.GhostSetting.Value, caption.Value));
        row.Press();
        Assert.Equal((0, GhostToggle.OFF), (Saves.GhostSetting.Value, caption.Value));
        row.Press();
        Assert.Equal((1, GhostToggle.ON), (Saves.GhostSetting.Value, caption.Value));
    }

    [WindowFact]
    public void In_a_level_finished_before_the_best_run_is_drawn_see_through_in_one_more_pass()
    {
        // Has to run before the window opens, because it ends by resetting the host.
        var best = KeepBestOfLevelOne();
        using var window = new WindowSession();
        KeptRuns.Start(_folder);
        window.Seconds(0.3f);
        window.Click(StartupRun.ButtonOf<AcceptPrivacyPolicyButton>());
        window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart);
        window.Seconds(0.5f);
        window.Click(StartupRun.ButtonOf<StartGameButton>());

        // The player leaves the lever alone; the ghost drives off on the same road.
        window.Seconds(2f);
        Assert.True(KeptRuns.Ghost!.Showing);
        Assert.True(KeptRuns.Ghost.Drawn > 0, "the ghost's meshes are handed to the renderer");
        // The live run must use the best run's seed, or the ghost would drive on a different road.
        Assert.Equal(best.Seed, KeptRuns.Recorder!.SoFar()!.Seed);

        // The same moment drawn twice, the second time without the ghost's pass: what differs is the ghost.
        window.Desktop.Holding = true;
        // Taken before the extra draws are cleared; holding keeps movement between the captures
        // from counting as ghost.
        var with = window.Capture();
        ExtraDraws.Clear();
        var without = window.Capture();
        window.Desktop.Holding = false;
        var changed = 0;
        var seeThrough = 0;
        for (var i = 0; i < with.Pixels.Length; i++)
        {
            var (a, b) = (with.Pixels[i], without.Pixels[i]);
            // Sums the three channel differences, from 0 to 765. A shift of 2 in each gives 6 and
            // is ignored; a shift of 3 gives 9 and counts.
            var d = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            if (d > 6)
            {
                changed++;

                // Blended, not painted over: the scene behind still shows through.
                seeThrough += d < 400 ? 1 : 0;
            }
        }

        // The bar scales with the picture: 540 x 960 is 518,400 pixels, so more than 1,036 must
        // change.
        Assert.True(changed > with.Pixels.Length / 500, $"the ghost covers some of the picture ({changed} pixels changed)");
        Assert.True(seeThrough > changed * 0.9, "and the scene shows through it");
        Assert.True(GameObject.FindObjectOfType<GameSceneManager>()!.CountSavedOnStart > 0);
    }
}
