/*
 * Starts the built program as a separate process and judges it from outside, by exit code, output,
 * screenshots and save file. Most tests chain steps on a WindowRun, where At sets the frame for
 * the steps after it, and Execute then plays the script to its end. The exit code is checked
 * first, with the program's output as the message, because the later checks mean little after a
 * failed run. Tests of what is remembered start a second run on the first one's data folder.
 * Colours are compared as shares or means over areas, with wide margins, not pixel by pixel.
 */
using Raylib_cs;

namespace Cartload.Desktop.Tests;

/// <summary>The real executable in a real window, driven by a script, judged by its screenshots.</summary>
public sealed class ExecutableWindowTests
{
    // The demo's button: bottom centre of the 1080 x 1920 canvas, 220 units up, in a 540 x 960 window.
    private const int ButtonX = 270;
    /// <summary>
    /// The canvas is drawn at half size, so 220 units are 110 pixels, and 960 - 110 = 850.
    /// </summary>
    private const int ButtonY = 850;
    /// <summary>
    /// The middle of the 540 x 960 window: 270 and 480.
    /// </summary>
    private const int CentreX = 270;
    private const int CentreY = 480;

    [WindowFact]
    public void The_demo_scene_draws_the_marker_box_and_a_click_on_the_button_takes_it_away()
    {
        // The button goes down at frame 10 and up at 13, so the shot at 12 catches it held. The
        // click is complete only on release, and the shot at 16 shows the effect of both the click
        // and Escape.
        var result = new WindowRun("--demo")
            .At(5).Screenshot("start")
            .At(10).Down(ButtonX, ButtonY)
            .At(12).Screenshot("pressed")
            .At(13).Up()
            .At(14).Press("escape")
            .At(16).Screenshot("after")
            .At(18).Quit()
            .Execute();

        Assert.True(result.ExitCode == 0, result.Output);
        var start = result.Shot("start");
        Assert.Equal((540, 960), (start.Width, start.Height));
        Assert.True(start.DistinctColors() > 200, "the frame has real content, not a blank or a fill");
        // A square of 40 x 40 pixels around the centre; the same square is measured again after
        // the click.
        Assert.True(start.Share(CentreX - 20, CentreY - 20, 40, 40, Pixels.IsRed) > 0.9, "the red marker box covers the centre of the view");
        // X is the mean red and Z the mean blue of a strip from y 160 to 180.
        Assert.True(start.Mean(0, 160, 400, 20).Z > start.Mean(0, 160, 400, 20).X + 10, "the sky above the road is blue");

        // The same patch, x 120 to 160 and y 820 to 880, is measured in both shots, so the
        // difference comes from the press alone.
        var pressedGreen = result.Shot("pressed").Mean(ButtonX - 150, ButtonY - 30, 40, 60).Y;
        var normalGreen = start.Mean(ButtonX - 150, ButtonY - 30, 40, 60).Y;
        Assert.True(pressedGreen < normalGreen - 20, $"the held button is tinted darker ({pressedGreen:F0} vs {normalGreen:F0})");

        var after = result.Shot("after");
        Assert.True(after.Share(CentreX - 20, CentreY - 20, 40, 40, Pixels.IsRed) < 0.1, "the click reached the button and the marker is gone");
        Assert.True(after.DistinctColors() > 200, "Escape is the game's key: the window stayed open and kept drawing");

        using var save = result.OpenSave();
        // The size and mode are read after the process has ended, so this is what the next start
        // would find.
        Assert.Equal((540, 960, 0), (save.GetInt("WindowWidth"), save.GetInt("WindowHeight"), save.GetInt("WindowFullScreen")));
    }

    [WindowFact]
    public void F11_switches_to_full_screen_and_the_next_start_remembers_it()
    {
        // Five frames lie between the key and the shot, which gives the window time to change.
        var first = new WindowRun("--demo").At(3).Press("f11").At(8).Screenshot("full").At(9).Quit().Execute();
        Assert.True(first.ExitCode == 0, first.Output);
        var full = first.Shot("full");
        // The display's size is not known here, so the test only asks that it differs from the
        // window's.
        Assert.True((full.Width, full.Height) != (540, 960), $"full screen covers the display, got {full.Width} x {full.Height}");

        // The first shot is taken before F11 is pressed, so full screen there can only come from
        // the saved data. F11 then has to lead back to a window.
        var second = new WindowRun("--demo").UsingData(first.DataFolder)
            .At(3).Screenshot("restored").At(4).Press("f11").At(9).Screenshot("windowed").At(10).Quit().Execute();
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Equal((full.Width, full.Height), (second.Shot("restored").Width, second.Shot("restored").Height));
        var windowed = second.Shot("windowed");
        Assert.Equal((540, 960), (windowed.Width, windowed.Height));
        using var save = second.OpenSave();
        // This run began in full screen, so the 540 x 960 it returned to was carried over from the
        // first run.
        Assert.Equal((540, 960, 0), (save.GetInt("WindowWidth"), save.GetInt("WindowHeight"), save.GetInt("WindowFullScreen")));
    }

    [WindowFact]
    public void The_first_window_fits_a_small_monitor_keeping_its_shape_and_the_next_start_keeps_the_size()
    {
        // A 768-pixel-high monitor: 90 % of it is 691, and 540 x 960 shrinks to 389 x 691.
        var first = new WindowRun("--demo").OnScreen("1366x768").At(5).Screenshot("first").At(6).Quit().Execute();
        Assert.True(first.ExitCode == 0, first.Output);
        var shot = first.Shot("first");
        // 768 x 0.9 = 691.2, so the height is 691; the width follows as 540 x 691 / 960 = 388.7,
        // rounded to 389.
        Assert.Equal((389, 691), (shot.Width, shot.Height));
        // The block closes the save before the second run opens the same data folder.
        using (var save = first.OpenSave())
        {
            Assert.Equal((389, 691), (save.GetInt("WindowWidth"), save.GetInt("WindowHeight")));
        }

        // On a large monitor a saved size is kept as it is, not fitted again.
        var second = new WindowRun("--demo").UsingData(first.DataFolder).OnScreen("2560x1440").At(5).Screenshot("again").At(6).Quit().Execute();
        Assert.True(second.ExitCode == 0, second.Output);
        // 90 % of 1440 is 1296, enough for the full 540 x 960, so a size fitted anew would not be
        // 389 x 691.
        Assert.Equal((389, 691), (second.Shot("again").Width, second.Shot("again").Height));
    }

    [WindowFact]
    public void With_a_null_sound_card_a_level_plays_through_the_real_audio_path_and_without_one_it_runs_silent()
    {
        // A home folder of its own lets the test set ALSA's default device to null, which accepts
        // sound without any hardware and leaves the user's settings alone.
        var home = Path.Combine(Path.GetTempPath(), "cartload-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        try
        {
            // Consent, play, then a few seconds of full throttle: engine, rumble, thuds and music all run.
            var withSink = new WindowRun().WithEnvironment("HOME", home)
                .At(5).Click(270, 607).At(60).Click(270, 778).At(80).Hold("w", 200).At(300).Quit().Execute();
            Assert.True(withSink.ExitCode == 0, withSink.Output);
            Assert.Contains("Sound ready", withSink.Output);
            Assert.DoesNotContain("No audio device", withSink.Output);
        }
        finally
        {
            // Runs after a failed check too, so the folder does not pile up in the temporary
            // directory.
            Directory.Delete(home, recursive: true);
        }

        // Without a configured sound card (as on a server), the level still plays; the log says which it was, once.
        var bare = new WindowRun().WithEnvironment("ALSA_CONFIG_PATH", "/nonexistent").At(5).Click(270, 607).At(60).Click(270, 778).At(120).Quit().Execute();
        Assert.True(bare.ExitCode == 0, bare.Output);
        var lines = bare.Output.Split('\n');
        // The two counts are added: either message will do, but neither, both or a repeated one
        // fails.
        Assert.Equal(1, lines.Count(l => l.Contains("No audio device", StringComparison.Ordinal)) + lines.Count(l => l.Contains("Sound ready", StringComparison.Ordinal)));
    }

    [WindowFact]
    public void The_game_opens_its_start_scene_in_the_window_under_a_sky()
    {
        var result = new WindowRun().At(3).Screenshot("first").At(4).Quit().Execute();

        Assert.True(result.ExitCode == 0, result.Output);
        var shot = result.Shot("first");
        // The top and bottom ten rows are averaged over the full width; a deeper blue shows as
        // less red.
        var top = shot.Mean(0, 0, shot.Width, 10);
        var bottom = shot.Mean(0, shot.Height - 10, shot.Width, 10);
        Assert.True(top.X < bottom.X - 20, $"the sky deepens upwards (red {top.X:F0} at the top, {bottom.X:F0} below)");
    }

    [WindowFact]
    public void A_new_player_accepts_the_consent_drives_a_level_to_its_result_and_goes_on_to_the_next()
    {
        // Places in the 540 x 960 window, from the screens' layout.
        const int AcceptY = 607, PlayY = 778, RibbonY = 250, ContinueY = 707, GiftContinueY = 715;
        // A scripted run steps 1/60 s of the game a frame, so these frames are the same moments on any machine:
        // the start screen is settled 100 frames after the consent, level 1 at full throttle ends about
        // 600 frames after the lever goes up, and each panel's next button shows within 100 frames.
        var result = new WindowRun()
            .At(30).Screenshot("consent")
            .At(40).Click(CentreX, AcceptY)
            .At(140).Screenshot("start")
            .At(150).Click(CentreX, PlayY)
            .At(160).Hold("w", 700)
            .At(240).Screenshot("play")
            .At(940).Screenshot("result")
            .At(950).Click(CentreX, ContinueY)

            // A win goes on through the gift panel; after a loss this lands on the start panel between its buttons.
            .At(1050).Click(CentreX, GiftContinueY)
            .At(1130).Screenshot("next")
            .At(1140).Quit()
            .Execute();

        Assert.True(result.ExitCode == 0, result.Output);
        var consent = result.Shot("consent");
        // The patch is 200 x 30 pixels around the click point, x 170 to 370 and y 592 to 622, so
        // it also proves that the click will land on the button.
        Assert.True(consent.Share(CentreX - 100, AcceptY - 15, 200, 30, IsGreen) > 0.6, "the consent window shows its accept button");

        var start = result.Shot("start");
        Assert.True(start.DistinctColors() > 500, "the start screen shows the level behind it, not a flat fill");
        Assert.True(start.Share(CentreX - 100, PlayY - 15, 200, 30, IsGreen) > 0.6, "the start screen shows its play button");

        var play = result.Shot("play");
        // Only the lower half is measured, so 5 % means about 13,000 of its 259,200 pixels.
        Assert.True(play.Share(0, 480, 540, 480, IsWood) > 0.05, "the road's planks fill part of the lower view");
        // Below the HUD's top rows.
        Assert.True(play.Share(0, 200, 540, 760, IsCartBlue) > 0.02, "the cart is in the lower view");

        var ribbon = result.Shot("result");
        // The ribbon's colour tells the outcome: green for a win, red for a loss. Either one
        // passes, since the test is about reaching a result.
        var won = ribbon.Share(CentreX - 150, RibbonY - 10, 300, 20, IsGreen) > 0.6;
        var lost = ribbon.Share(CentreX - 150, RibbonY - 10, 300, 20, c => c.R > 180 && c.G < 140 && c.B < 120) > 0.6;
        Assert.True(won || lost, $"the level ended on the win or the lose panel (see {result.ShotFolder})");

        var next = result.Shot("next");
        Assert.True(next.Share(CentreX - 100, PlayY - 15, 200, 30, IsGreen) > 0.6, "continuing leads to a fresh start screen");
        using var save = result.OpenSave();
        // The save must agree with the panel that was seen: the level advances to 1 after a win
        // and stays 0 after a loss.
        Assert.Equal(won ? 1 : 0, save.GetInt("Level"));
    }

    [WindowFact]
    public void A_full_log_disk_is_said_on_screen_and_once_on_the_terminal_and_the_game_goes_on()
    {
        // The run is built but not executed yet, because its data folder is needed to plant the
        // log file first.
        var run = new WindowRun().At(60).Screenshot("notice").At(61).Quit();

        // /dev/full opens like a file and fails every write, as a disk that has filled.
        var logs = Path.Combine(run.DataFolder, "state", "logs");
        // The folder has to exist before the link can be made, and the link before the program
        // opens its log.
        Directory.CreateDirectory(logs);
        File.CreateSymbolicLink(Path.Combine(logs, "cartload.log"), "/dev/full");
        var result = run.Execute();

        Assert.True(result.ExitCode == 0, result.Output);
        // Many lines may fail to be written, but the terminal is told only once.
        Assert.Single(result.Output.Split('\n'), l => l.Contains("The log could not be written", StringComparison.Ordinal));
        var notice = result.Shot("notice");
        // Dark means that red, green and blue together stay below 200 of a possible 765.
        Assert.True(notice.Share(20, 30, 500, 50, c => c.R + c.G + c.B < 200) > 0.6, "the notice's dark card lies across the top, over the sky");
    }

    /// <summary>
    /// Green must lead both other channels by more than 40: (100, 200, 90) counts, while the
    /// yellowish (180, 200, 90) does not.
    /// </summary>
    private static bool IsGreen(Color c) => c.G > 150 && c.G > c.R + 40 && c.G > c.B + 40;

    // Planks in the sun or in a shadow: orange-brown at any brightness.
    private static bool IsWood(Color c) => c.R > 120 && c.R > c.G + 30 && c.G > c.B + 15 && c.B < 140;

    /// <summary>
    /// The limit on red keeps out pale blues: (60, 120, 200) counts, (140, 190, 230) does not.
    /// </summary>
    private static bool IsCartBlue(Color c) => c.B > 170 && c.R < 110 && c.B > c.G + 30;

    [Theory]
    [InlineData("5 screenshot ../outside", "line 1")]
    [InlineData("# comment\n7 hold w", "line 2")]
    [InlineData("3 jump", "not an action")]
    public void A_bad_script_is_refused_with_its_line_before_any_window_opens(string script, string message)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cartload-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "script.txt");
        File.WriteAllText(path, script);
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The first argument is the program for dotnet to run; the rest are the program's own.
        foreach (var a in new[] { WindowRun.ExecutablePath(), "--data-dir", Path.Combine(folder, "data"), "--script", path })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read to the end before waiting, since a process blocked on a full error pipe would never
        // exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();

        Assert.Equal(2, p.ExitCode);
        Assert.Contains(message, err, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(folder, "outside")));
    }

    [WindowFact]
    public void A_returning_players_start_reports_each_step_of_start_up_in_order_up_to_the_start_screen_taking_input()
    {
        // This run only accepts the consent, so that the probe starts as a returning player
        // without that window in the way.
        var first = new WindowRun().At(40).Click(CentreX, 607).At(60).Quit().Execute();
        Assert.True(first.ExitCode == 0, first.Output);

        // The probe quits by itself once the start screen takes input; the script's quit is only a guard.
        var probe = new WindowRun("--start-probe").UsingData(first.DataFolder).At(3000).Quit().Execute();
        Assert.True(probe.ExitCode == 0, probe.Output);

        // One line separated by tabs: READY, a time, a frame number, then the steps. TrimEnd drops
        // a carriage return left over from splitting at newlines.
        var report = probe.Output.Split('\n').Single(l => l.StartsWith("READY\t", StringComparison.Ordinal)).TrimEnd().Split('\t');
        // A step is written as name=time, so window=0.41 becomes ("window", 0.41). The invariant
        // culture keeps the point a decimal separator on any machine.
        var steps = report[3..].Select(c => c.Split('=')).Select(p => (Name: p[0], At: double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        // Compares names and order together; the last name carries the frame number from the same
        // report.
        Assert.Equal(["runtime", "saves", "window", "renderer", "sound", "first scene", "first frame", $"start screen takes input (frame {report[2]})"], steps.Select(s => s.Name));
        for (var i = 1; i < steps.Count; i++)
        {
            Assert.True(steps[i].At >= steps[i - 1].At, $"{steps[i].Name} ends before {steps[i - 1].Name}");
        }

        // The last step may pass the reported time by at most 0.05, which leaves room for
        // rounding.
        Assert.InRange(steps[^1].At, steps[0].At, double.Parse(report[1], System.Globalization.CultureInfo.InvariantCulture) + 0.05);
    }
}
