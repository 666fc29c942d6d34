using System.Diagnostics;

namespace Cartload.Desktop.Tests;

/// <summary>Runs played in the real window, kept as replays and played again headless in another process.</summary>
public sealed class ReplayWindowTests
{
    private const int CentreX = 270;
    private const int AcceptY = 607;
    private const int PlayY = 778;
    private const int ContinueY = 707;
    private const int GiftContinueY = 715;

    [WindowFact]
    public void Levels_driven_in_a_window_at_20_frames_a_second_play_the_same_headless_in_another_process()
    {
        // 0.05 s of game a frame: two and a half fixed steps each, unlike the headless 1/30 s frames.
        // Level 1 with the lever up, eased and pulled back, then on through the win card and the gift to
        // level 2 in the same process, which starts where level 1 left the clocks and the random source.
        var result = new WindowRun("--frame-seconds", "0.05")
            .At(12).Click(CentreX, AcceptY)
            .At(54).Click(CentreX, PlayY)
            .At(58).Hold("w", 60)
            .At(150).Press("alpha3")
            .At(200).Hold("s", 6)
            .At(230).Hold("w", 200)
            .At(405).Click(CentreX, ContinueY)
            .At(455).Click(CentreX, GiftContinueY)
            .At(505).Click(CentreX, PlayY)
            .At(510).Hold("w", 400)
            .At(910).Quit()
            .Execute();
        Assert.True(result.ExitCode == 0, result.Output);

        var replays = Path.Combine(result.DataFolder, "replays");
        var kept = Directory.Exists(replays) ? Directory.GetFiles(replays).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray() : [];
        Assert.True(kept.SequenceEqual(["best-style0-level01.replay", "best-style0-level02.replay", "last.replay"]), $"kept: {string.Join(", ", kept)}\n{result.Output}");

        var first = Path.Combine(replays, "best-style0-level01.replay");
        var second = Path.Combine(replays, "best-style0-level02.replay");
        var (code, output) = Cartload("replay", "verify", first, second);
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith($"{first}: same (", lines[0], StringComparison.Ordinal);
        Assert.StartsWith($"{second}: same (", lines[1], StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_viewer_plays_a_recorded_run_pauses_it_steps_one_frame_and_says_so()
    {
        var folder = Directory.CreateTempSubdirectory("cartload-viewer-").FullName;
        try
        {
            var script = Path.Combine(folder, "script.txt");
            File.WriteAllText(script, "60 screenshot drive\n61 press space\n70 screenshot held\n80 screenshot still\n81 press right\n86 screenshot stepped\n90 press space\n91 press alpha4\n600 quit\n");
            // A short level, so the run reaches its end before the script quits.
            var replay = Path.Combine(Repository.Root(), "tests", "replays", "style0-level04.replay");
            var shots = Path.Combine(folder, "shots");
            var (code, output) = Cartload("replay", "play", replay, "--script", script, "--screenshot-dir", shots);
            Assert.True(code == 0, output);

            var drive = Pixels.FromFile(Path.Combine(shots, "drive.png"));
            Assert.True(drive.DistinctColors() > 500, "the level is drawn, not a flat fill");
            Assert.True(drive.Share(0, drive.Height - 32, 150, 32, c => c.R < 90 && c.G < 90 && c.B < 90) > 0.4, "the caption's band sits at the bottom left");
            Assert.True(drive.Share(0, drive.Height - 32, 150, 32, c => c.R > 200 && c.G > 200 && c.B > 200) > 0.02, "with its text");

            // Above the caption, whose frame number moves: paused, nothing moves; one step later, the road has.
            var held = Pixels.FromFile(Path.Combine(shots, "held.png"));
            var still = Pixels.FromFile(Path.Combine(shots, "still.png"));
            var stepped = Pixels.FromFile(Path.Combine(shots, "stepped.png"));
            Assert.Equal(0.0, Changed(held, still));
            Assert.True(Changed(still, stepped) > 0.01, "one frame step moved the run on");

            // Played on to its end in the window, the run came out as recorded.
            Assert.Contains($"{replay}: same (", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Changed(Pixels a, Pixels b)
    {
        var changed = 0;
        var height = a.Height - 40;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                changed += p.R != q.R || p.G != q.G || p.B != q.B ? 1 : 0;
            }
        }

        return changed / (double)(a.Width * height);
    }

    private static (int Code, string Output) Cartload(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowRun.ExecutablePath());
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Only a guard against a hang.
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("cartload did not finish in five minutes.");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
