/*
 * Checks the desktop program's input scripts, saved window settings and art paths through their
 * results alone, without opening a window. Scripts are parsed from lines of text and applied frame
 * by frame to an input snapshot, settings are read from an in-memory store, and art paths are
 * resolved to full paths or refused with null.
 */
using System.Numerics;
using Cartload.Desktop.Scripting;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace Cartload.Desktop.Tests;

[Collection("Host")]
public sealed class ScriptAndSettingsTests
{
    [Fact]
    public void A_script_clicks_for_one_frame_holds_keys_for_their_frames_and_reports_screenshots_and_quit()
    {
        var script = InputScript.Parse(
        [
            "# a comment line",
            "2 click 10 20",
            "3 hold w 3   # held on frames 3, 4, 5",
            "4 screenshot mid",
            "6 quit",
        ]);
        var shots = new List<string>();
        var pointer = new List<bool>();
        var keys = new List<bool>();
        var quitAt = -1;
        for (var f = 0; f <= 6; f++)
        {
            // A blank snapshot each frame means nothing carries over: a held key shows on frames
            // 3, 4 and 5 only if Apply sets it each time.
            var s = default(InputSnapshot);
            // Keeps the first frame that asks to quit, so a later request could not hide an early
            // one.
            if (script.Apply(f, ref s, shots) && quitAt < 0)
            {
                quitAt = f;
            }

            pointer.Add(s.Mouse(0));
            keys.Add(s.Key(Key.W));
            if (f == 2)
            {
                Assert.Equal(new Vector2(10, 20), s.PointerPosition);
            }
        }

        Assert.Equal([false, false, true, false, false, false, false], pointer);
        Assert.Equal([false, false, false, true, true, true, false], keys);
        Assert.Equal(["mid"], shots);
        Assert.Equal(6, quitAt);
    }

    [Theory]
    [InlineData("x click 1 2", "not a whole number")]
    [InlineData("1 click 1", "takes a point")]
    [InlineData("1 press nokey", "not a key name")]
    [InlineData("1 hold w 0", "must be 1 or more")]
    [InlineData("1 screenshot a/b", "not a screenshot name")]
    [InlineData("-1 quit", "negative")]
    [InlineData("1 press", "takes 1 argument")]
    public void Bad_script_lines_are_refused_with_the_reason(string line, string reason)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(["", line], "s.txt"));
        Assert.Contains("s.txt, line 2", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row puts the huge token in a different position: frame, command, coordinate, key, frame
    /// count and screenshot name.
    /// </summary>
    [Theory]
    [InlineData("{0} click 1 2")]
    [InlineData("1 {0} 1 2")]
    [InlineData("1 click {0} 2")]
    [InlineData("1 press {0}")]
    [InlineData("1 hold w {0}")]
    [InlineData("1 screenshot {0}")]
    public void A_huge_bad_token_is_quoted_by_a_short_prefix(string line)
    {
        var token = new string('z', 5_000_000);

        var e = Assert.Throws<FormatException>(() => InputScript.Parse([string.Format(System.Globalization.CultureInfo.InvariantCulture, line, token)], "s.txt"));

        // The failure text is cut to 200 characters as well, or a failing test would print the
        // five million.
        Assert.True(e.Message.Length < 200, $"{e.Message.Length} characters: {e.Message[..Math.Min(200, e.Message.Length)]}");
        Assert.Contains("zzzz... (5000000 characters)", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(800, 1200, 1, 800, 1200, true)]
    [InlineData(0, 0, 0, 540, 960, false)]
    [InlineData(50, 900, 0, 540, 960, false)]
    [InlineData(900, 99999, 0, 540, 960, false)]
    public void Saved_window_sizes_are_used_unless_missing_or_out_of_range(int w, int h, int full, int expectW, int expectH, bool expectFull)
    {
        using var store = new MemoryKeyValueStore();
        // A width of 0 stands for a store with nothing saved.
        if (w != 0)
        {
            store.SetInt(WindowSettings.WidthKey, w);
            store.SetInt(WindowSettings.HeightKey, h);
            store.SetInt(WindowSettings.FullScreenKey, full);
        }

        // A bad width or height rejects the pair: 50 by 900 gives 540 by 960, not 540 by 900.
        Assert.Equal(new WindowSettings(expectW, expectH, expectFull), WindowSettings.Load(store, 540, 960));
        // Saved sizes count only when accepted, which the row shows by expecting its own width
        // back. A row meant to be refused must therefore not use 540 as its width.
        Assert.Equal(expectW == w, WindowSettings.IsSaved(store));
    }

    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 1366, 768, 389, 691)]
    [InlineData(540, 960, 1280, 1024, 518, 921)]
    [InlineData(540, 960, 600, 2000, 540, 960)]
    [InlineData(540, 960, 500, 2000, 450, 800)]
    [InlineData(540, 960, 0, 0, 540, 960)]
    public void The_first_window_keeps_its_shape_within_nine_tenths_of_the_monitor(int w, int h, int mw, int mh, int expectW, int expectH)
    {
        // On a 1366 by 768 screen nine tenths of the height is 691.2, cut to 691, and the width
        // follows as 540 * 691 / 960 = 388.7, rounded to 389. The height limit rounds down: 921.6
        // gives 921. On 500 by 2000 the width is the tighter limit, 450, and the height becomes
        // 800. A monitor size of 0 by 0 leaves the window as asked.
        Assert.Equal((expectW, expectH), WindowSettings.FitToMonitor(w, h, mw, mh));
    }

    [Theory]
    [InlineData("fonts/a.ttf", true)]
    [InlineData("ui/../fonts/a.ttf", true)]
    [InlineData("../secret.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Art_paths_stay_inside_the_art_folder(string relative, bool allowed)
    {
        // Dots inside a path are fine as long as the result stays under the root, as with
        // ui/../fonts/a.ttf; null is the refusal.
        var resolved = ArtFolder.Resolve(relative);
        Assert.Equal(allowed, resolved is not null);
        if (resolved is not null)
        {
            Assert.StartsWith(Path.GetFullPath(ArtFolder.Root), resolved, StringComparison.Ordinal);
        }
    }
}
