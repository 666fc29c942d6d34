/*
 * Draws two labels with the same text in a real window, once before and once after
 * Text.PlayerScale is set, and compares the bright pixels in the two pictures. The roomy label
 * must grow by the setting, while the tight one may grow only as far as its box allows. Label
 * builds both from the same text and font size, so only the box differs, and the helpers scan the
 * captured Pixels around a label's screen rectangle.
 */
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Cartload.Engine.Ui;
using EngineColor = Cartload.Engine.Core.Color;

namespace Cartload.Desktop.Tests;

/// <summary>The player's text size, judged by the ink a label leaves in a real window.</summary>
[Collection("Host")]
public sealed class TextSizeTests(WindowFixture window)
{
    [WindowTheory]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    public void A_label_with_room_grows_by_the_setting_and_a_tight_one_stays_in_its_box_never_smaller(float scale)
    {
        window.Fresh();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = EngineColor.Black;
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        var roomy = Label(root, new Vector2(1000f, 400f), new Vector2(0f, 500f));
        var tight = Label(root, new Vector2(420f, 110f), new Vector2(0f, -300f));
        // PlayerScale is static and the labels already exist when it changes, so the first picture
        // has to be taken before it is set and the second shows them picking it up.
        var before = window.Draw();
        Text.PlayerScale = scale;
        var after = window.Draw();

        var roomyBefore = InkHeight(before, roomy);
        var roomyAfter = InkHeight(after, roomy);
        Assert.InRange(roomyAfter / roomyBefore, scale * 0.9, scale * 1.1);

        var tightBefore = InkWidth(before, tight);
        var tightAfter = InkWidth(after, tight);
        var box = tight.RectTransform.GetScreenRect();
        // Guards the checks below: if the fully scaled text fitted the box, they could pass
        // without any limit being needed.
        Assert.True(tightBefore * scale > box.Width + 1, $"the tight label has no room to grow in full ({tightBefore} px in {box.Width:F0})");
        Assert.True(tightAfter >= tightBefore, $"the tight label shrank below its own size ({tightAfter} < {tightBefore} px)");
        Assert.True(tightAfter <= box.Width + 1, $"the tight label spills out of its {box.Width:F0} px box ({tightAfter} px of ink)");
        Assert.Equal(0, Ink(after, box.X - 40, box.Y, 40, box.Height) + Ink(after, box.XMax, box.Y, 40, box.Height));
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

    private static int Ink(Pixels p, float x, float y, float w, float h)
    {
        var n = 0;
        for (var yy = (int)y; yy < (int)(y + h); yy++)
        {
            for (var xx = (int)x; xx < (int)(x + w); xx++)
            {
                // Positions off the picture are skipped, and the threshold leaves out faint edge
                // pixels against the black background.
                if (xx >= 0 && yy >= 0 && xx < p.Width && yy < p.Height && p.At(xx, yy).R > 128)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static double InkHeight(Pixels p, Text t) => Extent(p, t, vertical: true);

    private static double InkWidth(Pixels p, Text t) => Extent(p, t, vertical: false);

    /// <summary>The ink's extent in pixels around the label's box (with a margin), across or down.</summary>
    private static double Extent(Pixels p, Text t, bool vertical)
    {
        var r = t.RectTransform.GetScreenRect();
        int lo = int.MaxValue, hi = int.MinValue;
        // Looks 40 pixels beyond the box so that spilled ink widens the result instead of being
        // cut off at the edge.
        for (var y = (int)r.Y - 40; y < (int)r.YMax + 40; y++)
        {
            for (var x = (int)r.X - 40; x < (int)r.XMax + 40; x++)
            {
                if (x >= 0 && y >= 0 && x < p.Width && y < p.Height && p.At(x, y).R > 128)
                {
                    var v = vertical ? y : x;
                    lo = Math.Min(lo, v);
                    hi = Math.Max(hi, v);
                }
            }
        }

        // Both ends count: ink in columns 100 to 109 gives 10. With no ink, hi stays below lo and
        // the extent is 0.
        return hi < lo ? 0 : hi - lo + 1;
    }
}
