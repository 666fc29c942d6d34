using System.Numerics;
using Cartload.Content.Levels;
using Cartload.Content.Screens;
using Cartload.Content.Templates;
using Cartload.Desktop;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Modules.Saves;
using Modules.UI;
using Varnholt;
using EngineColor = Cartload.Engine.Core.Color;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// Colour is never the only sign: pairs that a player must tell apart (a hazard from the road, one
/// pickup from another, a locked skin from the chosen one, the gift waiting or full, a win from a
/// loss) are drawn in a real window, turned grey, and must still differ there.
/// </summary>
[Collection("Host")]
public sealed class GreyScaleWindowTests
{
    // A pixel reads as different when its grey level (0-255) moves by more than this...
    private const int VisibleStep = 24;

    // ...and two pictures differ when at least this share of their pixels do: a sign, a word, a shape.
    private const double SameBelow = 0.02;

    [WindowFact]
    public void Hazards_and_pickups_still_differ_from_the_road_and_from_each_other_in_grey()
    {
        Host.Reset();
        PlayerStore.Use(new MemoryKeyValueStore());
        using var host = new DesktopHost(new DesktopOptions { Width = 540, Height = 960, VSync = false, FrameSeconds = 1f / 60f, RememberWindow = false, PauseWhenUnfocused = false });
        WindowSession.Open(host);
        var tiles = ContentLibrary.Shipped.Meadow;
        var grey = new Dictionary<string, byte[]>();
        foreach (var name in new[] { TileNames.Plain, TileNames.HotPlate, TileNames.BombPad, TileNames.PushPad, TileNames.CargoPad, TileNames.Key, TileNames.Chest })
        {
            grey[name] = Studio(host, tiles[name], name);
        }

        (string A, string B)[] pairs =
        [
            (TileNames.Plain, TileNames.HotPlate), (TileNames.Plain, TileNames.BombPad), (TileNames.Plain, TileNames.PushPad),
            (TileNames.Plain, TileNames.CargoPad), (TileNames.HotPlate, TileNames.BombPad), (TileNames.PushPad, TileNames.BombPad),
            (TileNames.PushPad, TileNames.CargoPad), (TileNames.BombPad, TileNames.CargoPad), (TileNames.Key, TileNames.Chest),
            (TileNames.Plain, TileNames.Key), (TileNames.Plain, TileNames.Chest),
        ];
        var same = pairs.Where(p => Difference(grey[p.A], grey[p.B]) < SameBelow).Select(p => $"{p.A} / {p.B}: {Difference(grey[p.A], grey[p.B]):P1}").ToList();
        Assert.True(same.Count == 0, "alike in grey: " + string.Join(", ", same));
        Host.Reset();
    }

    [WindowFact]
    public void Locked_and_chosen_skins_the_gift_waiting_and_full_and_a_win_and_a_loss_still_differ_in_grey()
    {
        using var window = new WindowSession();
        window.Seconds(0.3f);
        window.Click(StartupRun.ButtonOf<AcceptPrivacyPolicyButton>());
        window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart);
        window.Seconds(1f);
        var problems = new List<string>();

        window.Click(StartupRun.ButtonOf<StoreOpener>());
        window.Seconds(0.6f);
        var cells = GameObject.FindObjectsOfType<SkinStoreItem>().Select(i => i.GetComponent<RectTransform>()!).Where(r => r.GetScreenRect().Width > 10f).OrderBy(r => r.GetScreenRect().Y).ThenBy(r => r.GetScreenRect().X).ToList();
        var shot = window.Grab();
        Compare(problems, "chosen / locked skin", Grey(shot, cells[0].GetScreenRect()), Grey(shot, cells[1].GetScreenRect()));
        window.PressEscape();

        Saves.RewardFinish.Value = 70;
        GameEvents.Instance!.OnGameWin!.Invoke();
        window.Seconds(Constants.NoThanksDelay + 0.3f);
        var ribbon = StartupRun.LivePanel(PanelId.GameplayWin).Transform.Find("Ribbon")!.GetComponent<RectTransform>()!.GetScreenRect();
        var won = Grey(window.Grab(), ribbon);

        StartupRun.LivePanel(PanelId.GameplayWin).Transform.Find("Card/Continue Button")!.GetComponent<Button>()!.Press();
        window.Seconds(1.5f);
        var buttons = GiftButtons();
        var waiting = Grey(window.Grab(), buttons);
        StartupRun.ButtonOf<GiftContinueButton>().Press();
        window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart);

        // One step short of full: the next gift panel fills up.
        Saves.GiftProgress.Value = 100;
        GameEvents.Instance!.OnGameWin!.Invoke();
        window.Seconds(Constants.NoThanksDelay + 0.3f);
        StartupRun.LivePanel(PanelId.GameplayWin).Transform.Find("Card/Continue Button")!.GetComponent<Button>()!.Press();
        window.Seconds(2f);
        Assert.True(StartupRun.LivePanel(PanelId.GiftProgress).Transform.Find("Card/Claim Buttons")!.GameObject.ActiveSelf, "the gift is full");
        Compare(problems, "gift waiting / full", waiting, Grey(window.Grab(), buttons));
        StartupRun.LivePanel(PanelId.GiftProgress).Transform.Find("Card/Claim Buttons/Refuse Button")!.GetComponent<Button>()!.Press();
        window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart);

        GameEvents.Instance!.OnPlayerLost!.Invoke();
        window.Seconds(0.5f);
        var lost = Grey(window.Grab(), StartupRun.LivePanel(PanelId.GameplayLose).Transform.Find("Ribbon")!.GetComponent<RectTransform>()!.GetScreenRect());
        Compare(problems, "win / loss", won, lost);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static Rect GiftButtons()
    {
        var card = StartupRun.LivePanel(PanelId.GiftProgress).Transform.Find("Card")!;
        var a = card.Find("Continue Buttons")!.GetComponent<RectTransform>()!.GetScreenRect();
        var b = card.Find("Claim Buttons")!.GetComponent<RectTransform>()!.GetScreenRect();
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    private static void Compare(List<string> problems, string pair, byte[] a, byte[] b)
    {
        var d = Difference(a, b);
        if (d < SameBelow)
        {
            problems.Add($"{pair}: alike in grey ({d:P1} of the pixels differ)");
        }
    }

    /// <summary>One tile alone under the sun, seen from the chase camera's angle; its pixels in grey.</summary>
    private static byte[] Studio(DesktopHost host, GameObject template, string name)
    {
        var root = new GameObject("Studio " + name);
        var camera = new GameObject("Camera", root.Transform).AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = new EngineColor(0.5f, 0.7f, 0.9f);
        camera.Transform.Position = new Vector3(-2.2f, 3.2f, -3.2f);
        camera.Transform.LookAt(new Vector3(0f, 0.4f, 0f));
        var sun = new GameObject("Sun", root.Transform).AddComponent<Light>();
        sun.Transform.LookAt(new Vector3(0.3f, -1f, 0.4f));
        var tile = EngineObject.Instantiate(template, root.Transform);
        tile.Transform.Position = Vector3.Zero;
        (int Width, int Height, Raylib_cs.Color[] Pixels) frame = default;
        host.RunFrame();

        // Off the road a pickup hides itself (no level to hand it to); here it is what is looked at.
        foreach (var pickup in tile.GetComponentsInChildren<CartGame.RoadPickup>())
        {
            pickup.meshRend!.Enabled = true;
        }

        host.RunFrame(() => frame = Screenshots.Capture());
        if (Environment.GetEnvironmentVariable("CARTLOAD_SCREENSHOTS") is { Length: > 0 } keep)
        {
            host.RunFrame(() => Screenshots.Save(keep, "grey-studio-" + name));
        }

        EngineObject.Destroy(root);
        host.RunFrame();
        // The tile and what stands on it, not the empty sky around.
        return Grey(frame, new Rect(0f, 150f, frame.Width, 600f));
    }

    /// <summary>The pixels of <paramref name="area"/> (window pixels, y down) as grey levels, by their luma.</summary>
    private static byte[] Grey((int Width, int Height, Raylib_cs.Color[] Pixels) shot, Rect area)
    {
        var x0 = Math.Clamp((int)area.X, 0, shot.Width - 1);
        var y0 = Math.Clamp((int)area.Y, 0, shot.Height - 1);
        var w = Math.Clamp((int)area.Width, 1, shot.Width - x0);
        var h = Math.Clamp((int)area.Height, 1, shot.Height - y0);
        var grey = new byte[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = shot.Pixels[((y0 + y) * shot.Width) + x0 + x];
                grey[(y * w) + x] = (byte)Math.Clamp((0.2126 * p.R) + (0.7152 * p.G) + (0.0722 * p.B), 0, 255);
            }
        }

        return grey;
    }

    /// <summary>The share of pixels, of those both pictures have, whose grey level differs visibly.</summary>
    private static double Difference(byte[] a, byte[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        var differ = 0;
        for (var i = 0; i < n; i++)
        {
            if (Math.Abs(a[i] - b[i]) > VisibleStep)
            {
                differ++;
            }
        }

        return n == 0 ? 0 : (double)differ / n;
    }
}
