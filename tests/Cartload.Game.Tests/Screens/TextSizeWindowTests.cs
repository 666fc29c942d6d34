/*
 * Draws two labels in a real window at the normal text size and at two larger ones, then measures
 * the bright pixels they leave. The roomy label must grow in step with the setting, while the
 * tight one may grow only as far as its box and must not shrink. Draw turns a rendered frame into
 * a Frame of pixels, and Extent and Ink read sizes and counts from it, taking any pixel with red
 * above 128 as ink. The black background set up first is what makes that test work.
 */
using System.Numerics;
using Cartload.Desktop;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Cartload.Engine.Ui;
using EngineColor = Cartload.Engine.Core.Color;

namespace Cartload.Game.Tests.Screens;

/// <summary>The player's text size, judged by the ink a label leaves in a real window.</summary>
[Collection("Host")]
public sealed class TextSizeWindowTests
{
    [WindowFact]
    public void A_label_with_room_grows_by_the_setting_and_a_tight_one_stays_in_its_box_never_smaller()
    {
        Host.Reset();
        using var host = new DesktopHost(new DesktopOptions { Width = 540, Height = 960, VSync = false, FrameSeconds = 1f / 60f, RememberWindow = false, PauseWhenUnfocused = false });
        WindowSession.Open(host);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = EngineColor.Black;
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        var roomy = Label(root, new Vector2(1000f, 400f), new Vector2(0f, 500f));
        var tight = Label(root, new Vector2(420f, 110f), new Vector2(0f, -300f));
        foreach (var scale in new[] { 1.25f, 1.5f })
        {
            // The normal size is drawn anew for each scale, so both pictures in a pair come from
            // the same layout and differ only in the setting.
            UiScale.Player = 1f;
            var before = Draw(host);
            UiScale.Player = scale;
            var after = Draw(host);

            var roomyBefore = InkHeight(before, roomy);
            var roomyAfter = InkHeight(after, roomy);
            // A tenth either way allows for glyphs landing on whole pixels: at 1.25 the ratio may
            // lie between 1.125 and 1.375.
            Assert.InRange(roomyAfter / roomyBefore, scale * 0.9, scale * 1.1);

            var tightBefore = InkWidth(before, tight);
            var tightAfter = InkWidth(after, tight);
            var box = tight.RectTransform.GetScreenRect();
            // Checks the test's own setup: text 360 px wide in a 400 px box would need 450 at
            // 1.25, so it is tight. If the full growth fitted, the checks below would say nothing
            // about the limit.
            Assert.True(tightBefore * scale > box.Width + 1, $"the tight label has no room to grow in full ({tightBefore} px in {box.Width:F0})");
            Assert.True(tightAfter >= tightBefore, $"at {scale}: the tight label shrank below its own size ({tightAfter} < {tightBefore} px)");
            Assert.True(tightAfter <= box.Width + 1, $"at {scale}: the tight label spills out of its {box.Width:F0} px box ({tightAfter} px of ink)");
            // The strips of 40 px left and right of the box must hold no ink at all, so even a
            // single stray pixel fails.
            Assert.Equal(0, Ink(after, box.X - 40, box.Y, 40, box.Height) + Ink(after, box.XMax, box.Y, 40, box.Height));
        }

        Host.Reset();
    }

    private static Frame Draw(DesktopHost host)
    {
        (int Width, int Height, Raylib_cs.Color[] Pixels) shot = default;
        // The capture runs as a callback inside the frame, when there is a drawn picture to read,
        // and hands its result out through the captured local.
        host.RunFrame(() => shot = Screenshots.Capture());
        return new Frame(shot.Width, shot.Height, shot.Pixels!);
    }

    private static Text Label(GameObject root, Vector2 size, Vector2 at)
    {
        var text = new GameObject("Label", root.Transform).AddComponent<Text>();
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), size, at);
        text.Value = "CARTLOAD";
        text.FontSize = 100f;
        text.WordWrap = false;
        return text;
    }

    /// <summary>
    /// Counts ink in a box cut down to whole pixels, with the far edge left out: x 10.6 and width
    /// 40 cover columns 10 to 49. Parts outside the picture are skipped, so a box may hang over the
    /// window's edge.
    /// </summary>
    private static int Ink(Frame p, float x, float y, float w, float h)
    {
        var n = 0;
        for (var yy = (int)y; yy < (int)(y + h); yy++)
        {
            for (var xx = (int)x; xx < (int)(x + w); xx++)
            {
                if (xx >= 0 && yy >= 0 && xx < p.Width && yy < p.Height && p.Red(xx, yy) > 128)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static double InkHeight(Frame p, Text t) => Extent(p, t, vertical: true);

    private static double InkWidth(Frame p, Text t) => Extent(p, t, vertical: false);

    /// <summary>The ink's extent in pixels around the label's box (with a margin), across or down.</summary>
    private static double Extent(Frame p, Text t, bool vertical)
    {
        var r = t.RectTransform.GetScreenRect();
        // The bounds start the wrong way round, so the first ink pixel sets both, and if there is
        // none hi stays below lo and the result is 0. Both ends count: ink from 100 to 139 is 40
        // px.
        int lo = int.MaxValue, hi = int.MinValue;
        for (var y = (int)r.Y - 40; y < (int)r.YMax + 40; y++)
        {
            for (var x = (int)r.X - 40; x < (int)r.XMax + 40; x++)
            {
                if (x >= 0 && y >= 0 && x < p.Width && y < p.Height && p.Red(x, y) > 128)
                {
                    var v = vertical ? y : x;
                    lo = Math.Min(lo, v);
                    hi = Math.Max(hi, v);
                }
            }
        }

        return hi < lo ? 0 : hi - lo + 1;
    }

    private sealed record Frame(int Width, int Height, Raylib_cs.Color[] Pixels)
    {
        /// <summary>
        /// Pixels lie row by row, so in a picture 540 wide the point (3, 2) is at index 1083.
        /// Callers check the range first, since an x past the edge would read from the next row.
        /// </summary>
        public int Red(int x, int y) => Pixels[(y * Width) + x].R;
    }
}
