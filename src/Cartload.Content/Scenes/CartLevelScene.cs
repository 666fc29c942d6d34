using System.Numerics;
using CartGame;
using Cartload.Content.Levels;
using Cartload.Content.Screens;
using Cartload.Content.Templates;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Rendering;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Modules.Store;
using Varnholt;

namespace Cartload.Content.Scenes;

/// <summary>
/// "CartScene": the level manager with both catalogues, the chase camera, the sun and sky, the
/// throttle lever and the level HUD. Development builds add the event log and the shortcut
/// buttons. The level itself (road, cart, cargo) is created by the level manager on the first frame.
/// </summary>
public static class CartLevelScene
{
    /// <summary>Where the camera stands before the cart is announced (its placement view).</summary>
    public static readonly Vector3 CameraPlacement = new(-14f, 6f, -9f);

    public static void Build(Scene scene)
    {
        _ = scene;
        Build(ContentLibrary.Shipped);
    }

    public static void Build(ContentLibrary content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // The start-up scene brings the bus; a level scene started on its own brings its own.
        if (GameObject.FindObjectOfType<EventManager>() is null)
        {
            new GameObject("Gameplay Bus").AddComponent<EventManager>();
        }

        var style = StoredStyle();
        SetSky(StyleLook.For(style));
        var nudge = AddCamera();
        AddSun();
        var hud = AddHud();
        LevelEffects.Add(style, hud.Canvas, nudge);
        new GameObject("Skin Dresser").AddComponent<CartSkinDresser>(d => d._skins = content.Skins.All);
        var manager = new GameObject("Level Manager");

        // Why pieces were lost, for the lose card; first, so it hears the finish before the
        // manager counts the pieces on the cab roof out.
        manager.AddComponent<CargoLosses>();
        manager.AddComponent<GameSceneManager>(m =>
        {
            m.levelsAssets = [content.Catalogue0, content.Catalogue1];
            m.showNameMapTemplate = Application.IsDevelopmentBuild;
            m.infoText = hud.Info;
        });

        new GameObject("Sound Switch").AddComponent<SoundSettingFollower>();
    }

    /// <summary>The road style the level manager will pick; the sky follows it.</summary>
    internal static RoadStyle StoredStyle() => RoadStyleSetting.Read(PlayerStore.Current) != 0 ? RoadStyle.Canyon : RoadStyle.Meadow;

    private static void SetSky(StyleLook look)
    {
        RenderSettings.SkyTop = look.SkyTop;
        RenderSettings.SkyBottom = look.SkyBottom;
        RenderSettings.AmbientColor = look.Style == RoadStyle.Meadow ? new Color(0.50f, 0.55f, 0.62f) : new Color(0.60f, 0.50f, 0.48f);
        RenderSettings.Fog = new Fog(look.FogColor, 45f, 160f);
    }

    private static CameraNudge AddCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = CameraPlacement;
        go.Transform.LookAt(GameSceneManager.PLAYER_POSITION_CREATE);
        go.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.Far = 400f;
            c.Clear = CameraClear.Sky;
        });
        go.AddComponent<CameraFollowerHard>(f =>
        {
            f.setHowOnStart = true;
            f._speedCamRotate = 1.8f;
            f.offset = CameraPlacement - GameSceneManager.PLAYER_POSITION_CREATE;
            f.targetLook = new Vector3(0f, 0.5f, 0f);

            // Start view: side-on, the whole cart and a stretch of road ahead.
            f.offsetStartGame = new Vector3(-4.5f, 4f, -9.5f);
            f.targetLookStartGame = new Vector3(0.5f, 0.6f, 0f);

            // Drive view: behind and above, looking down the road.
            f.offset2 = new Vector3(-7.5f, 4.6f, -3.2f);
            f.targetLook2 = new Vector3(4f, 0.4f, 0f);
        });
        go.AddComponent<CameraTargetFrameRate>();
        go.AddComponent<PortraitFraming>();
        return go.AddComponent<CameraNudge>();
    }

    private static void AddSun()
    {
        // High and from behind the cart as it drives off: the faces the camera sees are lit, and
        // shadows fall just ahead and a little towards the camera, where they show on the deck.
        var go = new GameObject("Sun");
        go.Transform.LookAt(new Vector3(0.42f, -0.9f, 0.16f));
        go.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Color(1f, 0.96f, 0.88f);
            l.Intensity = 1.1f;
        });
    }

    private static HudPieces AddHud()
    {
        var canvasObject = new GameObject("Level HUD");
        ScreenKit.ScreenCanvas(canvasObject, 0);
        canvasObject.AddComponent<RectTransform>();

        // The lever: a rounded slot the whole height of which takes the drag, a gold fill and a knob
        // that ride up with the throttle.
        var lever = ScreenKit.Rect(canvasObject, "Throttle Lever", new Vector2(1f, 0f), new Vector2(190f, 500f), new Vector2(-135f, 310f));
        ScreenKit.Paint(lever, ScreenStyle.Track, 95f);
        var fillObject = ScreenKit.Rect(lever, "Fill", new Vector2(0.5f, 0f), new Vector2(110f, 420f), new Vector2(0f, 250f));
        var fill = ScreenKit.Paint(fillObject, ScreenStyle.Gold, catchesPointer: false);
        fill.Sprite = new Sprite("ui/pill.png");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillAmount = 0f;
        var knob = ScreenKit.Rect(lever, "Knob", new Vector2(0.5f, 0f), new Vector2(160f, 100f), new Vector2(0f, 80f));
        ScreenKit.Paint(knob, ScreenStyle.GoldDeep, 50f, catchesPointer: false);
        var knobFace = ScreenKit.Stretch(knob, "Face");
        knobFace.GetComponent<RectTransform>()!.StretchToParent(0, ScreenStyle.Lip, 0, 0);
        ScreenKit.Paint(knobFace, ScreenStyle.Gold, 50f, catchesPointer: false);
        var hint = ScreenKit.Label(lever, "Throttle Hint", "PUSH UP", ScreenStyle.Body, Color.White, new Vector2(0.5f, 1f), new Vector2(260f, 70f), new Vector2(0f, 50f));
        hint.OutlineWidth = 3f;
        var input = lever.AddComponent<GameInput>(g =>
        {
            g.rotationSpeed = 0.25f;
            g.rotationDamping = 60f;
        });
        lever.AddComponent<LeverHint>(h =>
        {
            h._input = input;
            h._hint = hint.GameObject;
        });
        lever.AddComponent<ThrottleGauge>(g =>
        {
            g._input = input;
            g._knob = knob.GetComponent<RectTransform>();
            g._fill = fill;
            g._restY = 80f;
            g._fullY = 420f;
        });

        var slot = new GameObject("Lever Switch", canvasObject.Transform);
        slot.AddComponent<SliderToMove>(s => s._leverObject = lever);

        // With the flow hub around, the lever appears when the run starts; a level scene run on
        // its own keeps it up so it can still be driven.
        if (GameEvents.Instance)
        {
            lever.SetActive(false);
        }

        // Cargo still riding and the pieces needed at the finish, on a chip under the coin counter's row.
        var chip = ScreenKit.Rect(canvasObject, "Cargo Chip", new Vector2(0f, 1f), new Vector2(400f, 100f), new Vector2(240f, -230f));
        ScreenKit.Paint(chip, ScreenStyle.Chip, 50f, catchesPointer: false);
        ScreenKit.Label(chip, "Caption", "CARGO", ScreenStyle.Body * 0.8f, Color.White, new Vector2(0f, 0.5f), new Vector2(150f, 80f), new Vector2(95f, 0f));
        var counter = ScreenKit.Label(chip, "Cargo Counter", "0", ScreenStyle.Heading * 0.85f, ScreenStyle.Gold, new Vector2(1f, 0.5f), new Vector2(110f, 90f), new Vector2(-175f, 0f));
        counter.Alignment = TextAnchor.MiddleRight;
        counter.GameObject.AddComponent<LoadCounter>(l => l._text = counter);
        var goal = ScreenKit.Label(chip, "Cargo Goal", "/ 0", ScreenStyle.Heading * 0.7f, Color.White, new Vector2(1f, 0.5f), new Vector2(110f, 90f), new Vector2(-65f, 0f));
        goal.Alignment = TextAnchor.MiddleLeft;
        goal.GameObject.AddComponent<CargoGoal>(g => g._text = goal);
        chip.AddComponent<LoadTally>();
        var keysChip = KeysChip(canvasObject);

        // A portrait window's row under the coins has no room for three grown chips: the keys go
        // under the cargo.
        var shape = canvasObject.AddComponent<ShapeLayout>();
        shape.Place(WindowShape.Tall, keysChip, new Vector2(0f, 1f), new Vector2(260f, 100f), new Vector2(170f, -350f));

        var header = Hud.Label(canvasObject, "Finish Header", FinishHeader.YOU_WIN, 140f, new Vector2(0.5f, 0.5f), new Vector2(1000f, 220f), new Vector2(0f, 380f));
        header.GetComponent<Text>()!.OutlineWidth = 6f;
        header.AddComponent<FinishHeader>(f => f._headerText = header.GetComponent<Text>());

        var info = Hud.Label(canvasObject, "Level Name", string.Empty, 40f, new Vector2(0.5f, 1f), new Vector2(900f, 80f), new Vector2(0f, -320f));
        var infoText = info.AddComponent<InfoText>(i => i.text = info.GetComponent<Text>());

        // Only a development build names the level; elsewhere the empty line would only hold the start screen's title back from growing.
        info.SetActive(Application.IsDevelopmentBuild);

        var camera = ScreenKit.Button(canvasObject, "Camera Button", "VIEW", ScreenStyle.Calm, ScreenStyle.CalmDeep, new Vector2(1f, 1f), new Vector2(200f, 100f), new Vector2(-150f, -230f), ScreenStyle.Body);
        camera.GameObject.AddComponent<CameraChanged>();

        if (Application.IsDevelopmentBuild)
        {
            AddDevelopmentPieces(canvasObject);
        }

        return new HudPieces(infoText, canvasObject);
    }

    /// <summary>
    /// The saved keys beside the cargo chip, on the start screen and while driving: three faint
    /// slots, a gold key in each one that is filled, and a key flying in from the cart at a pickup.
    /// </summary>
    private static GameObject KeysChip(GameObject canvas)
    {
        var key = new Sprite("ui/key.png");
        var chip = ScreenKit.Rect(canvas, "Keys Chip", new Vector2(0f, 1f), new Vector2(260f, 100f), new Vector2(590f, -230f));
        ScreenKit.Paint(chip, ScreenStyle.Chip, 50f, catchesPointer: false);
        var keys = new Transform?[3];
        for (var i = 0; i < keys.Length; i++)
        {
            var slot = ScreenKit.Rect(chip, "Slot " + (i + 1), new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(50f + (i * 80f), 0f));
            ScreenKit.Icon(slot, "Empty", key, new Color(1f, 1f, 1f, 0.25f), ScreenKit.Middle, new Vector2(64f, 64f), Vector2.Zero);
            keys[i] = ScreenKit.Icon(slot, "Key", key, ScreenStyle.Gold, ScreenKit.Middle, new Vector2(64f, 64f), Vector2.Zero).Transform;
        }

        chip.AddComponent<KeysPanel>(k => k._keys = keys);

        var fx = ScreenKit.Rect(canvas, "Flying Key", ScreenKit.Middle, new Vector2(10f, 10f), Vector2.Zero);

        // An emitter, put where the key was picked up: it holds no room on the screen.
        fx.GetComponent<RectTransform>()!.KeepsSize = true;
        var system = fx.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = false;
            p.PlayOnAwake = false;
            p.RateOverTime = 0f;
            p.MaxParticles = 4;
            p.SimulationSpace = ParticleSpace.World;
            p.StartLifetime = new MinMax(0.9f);
            p.StartSpeed = new MinMax(300f);
            p.EmitDirection = Vector3.UnitY;
            p.SpreadAngle = 30f;
            p.StartSize = new MinMax(90f);
            p.StartColors = [ScreenStyle.Gold];
            p.Sprite = key;
            p.UseUnscaledTime = true;
        });
        fx.AddComponent<UiParticles>();
        fx.AddComponent<KeyFlight>(f =>
        {
            f._particles = system;
            f._slots = [.. keys.Select(k => k!.Parent)];
        });
        return chip;
    }

    private static void AddDevelopmentPieces(GameObject canvas)
    {
        var log = Hud.Label(canvas, "Event Log", "EVENTS", 30f, new Vector2(0f, 0.5f), new Vector2(480f, 700f), new Vector2(260f, 0f));
        log.GetComponent<Text>()!.Alignment = TextAnchor.UpperLeft;
        log.AddComponent<DebuggerText>(d => d.isEnabled = true);

        var next = Hud.Button(canvas, "Next Level Button", "0", new Vector2(0f, 0f), new Vector2(200f, 110f), new Vector2(140f, 140f));
        next.AddComponent<ButtonNextLevel>(b => b._text = next.GetComponentInChildren<Text>(includeInactive: true));
        var restart = Hud.Button(canvas, "Restart Button", "RESTART", new Vector2(0f, 0f), new Vector2(240f, 110f), new Vector2(380f, 140f));
        restart.AddComponent<ButtonRestartLevel>(b => b.loadNumScene = 1);
        var style = Hud.Button(canvas, "Style Button", "STYLE", new Vector2(0f, 0f), new Vector2(200f, 110f), new Vector2(620f, 140f));
        style.AddComponent<ButtonChangeStyle>();
        var victory = Hud.Button(canvas, "Victory Button", "DONE", new Vector2(0.5f, 0.5f), new Vector2(300f, 130f), new Vector2(0f, 150f));
        victory.AddComponent<ButtonVictory>();
    }

    private sealed record HudPieces(InfoText Info, GameObject Canvas);
}
