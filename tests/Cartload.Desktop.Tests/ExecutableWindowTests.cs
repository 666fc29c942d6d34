namespace Cartload.Desktop.Tests;

/// <summary>The real executable in a real window, driven by a script, judged by its screenshots.</summary>
public sealed class ExecutableWindowTests
{
    // The demo's button: bottom centre of the 1080 x 1920 canvas, 220 units up, in a 540 x 960 window.
    private const int ButtonX = 270;
    private const int ButtonY = 850;
    private const int CentreX = 270;
    private const int CentreY = 480;

    [WindowFact]
    public void The_demo_scene_draws_the_marker_box_and_a_click_on_the_button_takes_it_away()
    {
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
        Assert.True(start.Share(CentreX - 20, CentreY - 20, 40, 40, Pixels.IsRed) > 0.9, "the red marker box covers the centre of the view");
        Assert.True(start.Mean(0, 160, 400, 20).Z > start.Mean(0, 160, 400, 20).X + 10, "the sky above the road is blue");

        var pressedGreen = result.Shot("pressed").Mean(ButtonX - 150, ButtonY - 30, 40, 60).Y;
        var normalGreen = start.Mean(ButtonX - 150, ButtonY - 30, 40, 60).Y;
        Assert.True(pressedGreen < normalGreen - 20, $"the held button is tinted darker ({pressedGreen:F0} vs {normalGreen:F0})");

        var after = result.Shot("after");
        Assert.True(after.Share(CentreX - 20, CentreY - 20, 40, 40, Pixels.IsRed) < 0.1, "the click reached the button and the marker is gone");
        Assert.True(after.DistinctColors() > 200, "Escape is the game's key: the window stayed open and kept drawing");

        using var save = result.OpenSave();
        Assert.Equal((540, 960, 0), (save.GetInt("WindowWidth"), save.GetInt("WindowHeight"), save.GetInt("WindowFullScreen")));
    }

    [WindowFact]
    public void F11_switches_to_full_screen_and_the_next_start_remembers_it()
    {
        var first = new WindowRun("--demo").At(3).Press("f11").At(8).Screenshot("full").At(9).Quit().Execute();
        Assert.True(first.ExitCode == 0, first.Output);
        var full = first.Shot("full");
        Assert.True((full.Width, full.Height) != (540, 960), $"full screen covers the display, got {full.Width} x {full.Height}");

        var second = new WindowRun("--demo").UsingData(first.DataFolder)
            .At(3).Screenshot("restored").At(4).Press("f11").At(9).Screenshot("windowed").At(10).Quit().Execute();
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Equal((full.Width, full.Height), (second.Shot("restored").Width, second.Shot("restored").Height));
        var windowed = second.Shot("windowed");
        Assert.Equal((540, 960), (windowed.Width, windowed.Height));
        using var save = second.OpenSave();
        Assert.Equal((540, 960, 0), (save.GetInt("WindowWidth"), save.GetInt("WindowHeight"), save.GetInt("WindowFullScreen")));
    }

    [WindowFact]
    public void The_game_opens_its_start_scene_in_the_window_under_a_sky()
    {
        var result = new WindowRun().At(3).Screenshot("first").At(4).Quit().Execute();

        Assert.True(result.ExitCode == 0, result.Output);
        var shot = result.Shot("first");
        var top = shot.Mean(0, 0, shot.Width, 10);
        var bottom = shot.Mean(0, shot.Height - 10, shot.Width, 10);
        Assert.True(top.X < bottom.X - 20, $"the sky deepens upwards (red {top.X:F0} at the top, {bottom.X:F0} below)");
    }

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
        foreach (var a in new[] { WindowRun.ExecutablePath(), "--data-dir", Path.Combine(folder, "data"), "--script", path })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();

        Assert.Equal(2, p.ExitCode);
        Assert.Contains(message, err, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(folder, "outside")));
    }
}
