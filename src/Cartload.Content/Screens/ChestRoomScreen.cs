using System.Numerics;
using Cartload.Content.Templates;
using Cartload.Engine.Animation;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Chest;
using Modules.Store;
using Modules.UI;
using Varnholt;
using static Cartload.Content.Screens.ScreenKit;
using Key = Chest.Key;

namespace Cartload.Content.Screens;

/// <summary>
/// The chest room panel, built as a template: nine chests in a grid, three keys, the best prize on
/// show, the more-keys offer, and the two ways out through the hub. In a landscape window the grid
/// stands beside the rest on a wide, low card, so the room has room to grow with the interface size.
/// </summary>
internal static class ChestRoomScreen
{
    /// <summary>Coins in the standard chests and their weights: small prizes are the common ones.</summary>
    public static readonly (int Coins, int Weight)[] StandardChests = [(50, 50), (100, 30), (150, 20)];

    /// <summary>
    /// KeyRow loops to this count, but its row width and its centring are written for three keys,
    /// so a change here needs both of those worked out again.
    /// </summary>
    public const int KeyIcons = 3;

    private static readonly Vector2 ChestSize = new(250f, 200f);

    private static readonly Vector2 GridSize = new((3 * ChestSize.X) + 40f, (3 * ChestSize.Y) + 30f);
    private static readonly Vector2 CardSize = new(850f, 1300f);
    private static readonly Vector2 WideCardSize = new(1470f, 780f);

    /// <summary>The wide card's right-hand column, beside the grid.</summary>
    private const float Column = 415f;

    public static GameObject Build(ScreenArt art, ChestRoomArt chests, SkinSet skins)
    {
        var panel = GameObject.CreateTemplate(PanelId.ChestsScreen.ToString());
        panel.AddComponent<RectTransform>().StretchToParent();
        panel.AddComponent<Panel>(p => p._id = PanelId.ChestsScreen);
        var shape = panel.AddComponent<ShapeLayout>();
        Dimmer(panel);

        // Card and ribbon fit the shortest canvas a landscape window shows.
        var card = Card(panel, "Card", CardSize, new Vector2(0f, -50f));
        var ribbon = Ribbon(panel, "CHEST ROOM", new Vector2(0f, 610f), 700f);

        // A portrait window has height to spare but no width: lower, the card grows clear of the coins.
        shape.Place(WindowShape.Tall, card, Middle, CardSize, new Vector2(0f, -125f));
        shape.Place(WindowShape.Tall, ribbon, Middle, new Vector2(700f, 170f), new Vector2(0f, 535f));

        // A landscape window has width to spare: a low card whose top stays under the coins at 150 %.
        shape.Place(WindowShape.Wide, card, Middle, WideCardSize, new Vector2(0f, -74f));
        shape.Place(WindowShape.Wide, ribbon, Middle, new Vector2(800f, 170f), new Vector2(0f, 326f));

        var prize = Rect(card, "Best Prize", Top, new Vector2(520f, 170f), new Vector2(0f, -160f));
        shape.Place(WindowShape.Wide, prize, Top, new Vector2(520f, 170f), new Vector2(Column, -205f));
        Paint(prize, new Color(1f, 0.93f, 0.74f), 48f, catchesPointer: false);
        Label(prize, "Caption", "BEST PRIZE", ScreenStyle.Small, ScreenStyle.GoldDeep, new Vector2(0f, 0.5f), new Vector2(260f, 80f), new Vector2(160f, 0f));
        var preview = Icon(prize, "Preview", chests.Coins, Color.White, new Vector2(1f, 0.5f), new Vector2(150f, 150f), new Vector2(-120f, 0f));

        var hint = Label(card, "Hint", "Tap a chest to open it with a key", ScreenStyle.Small, ScreenStyle.InkSoft, Top, new Vector2(780f, 60f), new Vector2(0f, -280f), bold: false);
        shape.Place(WindowShape.Wide, hint.GameObject, Top, new Vector2(540f, 110f), new Vector2(Column, -355f));

        var content = Rect(card, "Chests", Top, GridSize, new Vector2(0f, -320f - (GridSize.Y / 2f)));
        shape.Place(WindowShape.Wide, content, Top, GridSize, new Vector2(-300f, -110f - (GridSize.Y / 2f)));
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = ChestSize;
            g.Spacing = new Vector2(20f, 15f);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
            g.ChildAlignment = TextAnchor.MiddleCenter;
        });

        var keys = KeyRow(card, chests, shape);

        var offer = Button(card, "Add Keys Button", string.Empty, ScreenStyle.Gold, ScreenStyle.GoldDeep, Bottom, new Vector2(520f, 150f), new Vector2(0f, 155f));
        shape.Place(WindowShape.Wide, offer.GameObject, Bottom, new Vector2(520f, 150f), new Vector2(Column, 205f));
        var offerFace = offer.GameObject.Transform.GetChild(0).GameObject;
        Icon(offerFace, "Key", chests.Key, ScreenStyle.Ink, new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(110f, 0f));
        var offerText = Label(offerFace, "Caption", AddKeysButton.GET_TEXT + "3", ScreenStyle.Heading, Color.White, new Vector2(0f, 0.5f), new Vector2(300f, 120f), new Vector2(320f, 0f));
        offerText.ShadowOffset = new Vector2(0f, -4f);
        offerText.ShadowColor = ScreenStyle.GoldDeep;
        var addKeys = offer.GameObject.AddComponent<AddKeysButton>(a => a._text = offerText);
        OnClick(offer, addKeys, static a => a.OnClicked());
        offer.GameObject.SetActive(false);

        var next = Button(card, "Next Button", "NEXT", ScreenStyle.Go, ScreenStyle.GoDeep, Bottom, new Vector2(520f, 150f), new Vector2(0f, 155f));
        shape.Place(WindowShape.Wide, next.GameObject, Bottom, new Vector2(520f, 150f), new Vector2(Column, 205f));
        var nextButton = next.GameObject.AddComponent<NextButton>();
        var nextExit = next.GameObject.AddComponent<ChestScreenNextButton>();
        OnClick(next, nextExit, static n => n.OnClick());
        next.GameObject.SetActive(false);

        var noThanks = Link(card, "No Thanks Button", "No, thanks", ScreenStyle.InkSoft, Bottom, new Vector2(520f, 80f), new Vector2(0f, 40f));
        shape.Place(WindowShape.Wide, noThanks.GameObject, Bottom, new Vector2(520f, 80f), new Vector2(Column, 75f));
        var noThanksButton = noThanks.GameObject.AddComponent<NoThanksButton>();
        var noThanksExit = noThanks.GameObject.AddComponent<ChestScreenNoThanksButton>();
        OnClick(noThanks, noThanksExit, static n => n.OnClick());
        noThanks.GameObject.SetActive(false);

        var controller = panel.AddComponent<ChestController>(c =>
        {
            c._totalChestAmount = 9;
            c._premiumChestAmount = 1;
            c._chanceToOpenChestInFirstSteps = 10;
            c._keysSteps = [3, 3];
            c._keys = keys;
            c._chestsStandard = [.. StandardChests.Select(s => Entry(CoinChest(chests, art, s.Coins, art.Coin), s.Weight))];
            c._chestsPremium = [.. skins.Prizes.Select(skin => new ChestData { _chestItem = SkinChest(chests, skin), _weight = 1 })];
            c._bestAwardContent = preview;
            c._addKeysButton = addKeys;
            c._noThankYouButton = noThanksButton;
            c._noThanksDelay = Varnholt.Constants.NoThanksDelay;
            c._nextButton = nextButton;
            c._content = content;
            c._delayShowChests = 0.08f;
        });
        panel.AddComponent<ChestRoomKeys>(k => k._room = controller);
        addKeys._controller = controller;
        nextButton._controller = controller;
        noThanksButton._controller = controller;

        var coins = CoinChip(panel, art, TopRight, new Vector2(-190f, -100f));
        coins.GameObject.AddComponent<ChestCurrencyAmount>(c => c._currency = coins);
        return panel;
    }

    /// <summary>The title banner across the card's top edge; built after the card so it lies over it.</summary>
    internal static GameObject Ribbon(GameObject panel, string title, Vector2 position, float width = 860f)
    {
        var ribbon = Rect(panel, "Ribbon", Middle, new Vector2(width, 170f), position);
        Paint(ribbon, ScreenStyle.GoldDeep, 60f, catchesPointer: false);
        var top = Stretch(ribbon, "Face");
        top.GetComponent<RectTransform>()!.StretchToParent(0, ScreenStyle.Lip, 0, 0);
        Paint(top, ScreenStyle.Gold, 60f, catchesPointer: false);
        var text = Label(top, "Title", title, ScreenStyle.Title, Color.White, Middle, new Vector2(width - 100f, 140f), Vector2.Zero);

        // Stretched, so a ribbon laid out wider for the window's shape holds a wider title.
        text.RectTransform.StretchToParent(50f, 9f, 50f, 9f);
        text.ShadowOffset = new Vector2(0f, -5f);
        text.ShadowColor = ScreenStyle.GoldDeep;
        return ribbon;
    }

    /// <summary>
    /// Pairs a coin chest with its weight; skin chests are of another type, so Build creates their
    /// ChestData directly.
    /// </summary>
    private static ChestData Entry(ChestCurrencyItem chest, int weight) => new() { _chestItem = chest, _weight = weight };

    private static Key?[] KeyRow(GameObject card, ChestRoomArt chests, ShapeLayout shape)
    {
        var row = Rect(card, "Keys", Bottom, new Vector2(3 * 130f, 100f), new Vector2(0f, 285f));
        shape.Place(WindowShape.Wide, row, Bottom, new Vector2(3 * 130f, 100f), new Vector2(Column, 350f));
        var keys = new Key?[KeyIcons];
        for (var i = 0; i < KeyIcons; i++)
        {
            var slot = Rect(row, "Key " + (i + 1), Middle, new Vector2(120f, 100f), new Vector2((i - 1) * 130f, 0f));
            var on = Icon(slot, "On", chests.Key, ScreenStyle.GoldDeep, Middle, new Vector2(100f, 100f), Vector2.Zero);
            var off = Icon(slot, "Off", chests.Key, new Color(0.15f, 0.17f, 0.27f, 0.22f), Middle, new Vector2(100f, 100f), Vector2.Zero);
            keys[i] = slot.AddComponent<Key>(k =>
            {
                k._keyEnabled = on;
                k._keyDisabled = off;
            });
        }

        return keys;
    }

    /// <summary>A coin chest template: a closed chest that opens onto its coins.</summary>
    private static ChestCurrencyItem CoinChest(ChestRoomArt chests, ScreenArt art, int coins, Sprite sprite)
    {
        _ = art;
        // The caption "0" is only a starting text: the label goes to the component as _text,
        // beside the real amount in _cost.
        var look = ChestLook(chests, "Coin Chest " + coins, sprite, "0");
        var chest = look.Root.AddComponent<ChestCurrencyItem>(c =>
        {
            // The id is made from the amount, for example "coins50", so two entries with equal
            // amounts would share one id.
            c._id = "coins" + coins;
            c._cost = coins;
            c._sprite = sprite;
            // The animator sits on the view, not on the root, and ChestLook has already added it
            // by the time it returns.
            c._animator = look.View.GetComponent<Animator>();
            c._rootObject = look.View;
            c._text = look.Label;
        });
        var button = look.Root.AddComponent<Button>(b => b.TargetGraphic = look.Hit);
        OnClick(button, chest, static c => c.OnClick());
        return chest;
    }

    /// <summary>A skin chest template: a closed chest that opens onto the skin's picture and name.</summary>
    private static ChestStoreItem SkinChest(ChestRoomArt chests, EntitySettings skin)
    {
        var look = ChestLook(chests, "Skin Chest " + skin.Id, skin.Sprite ?? chests.Coins, skin.Title);
        // No taller than the cell, so an opened skin in the top row stays off the hint above it.
        look.Prize.RectTransform.SizeDelta = new Vector2(130f, 130f);
        var chest = look.Root.AddComponent<ChestStoreItem>(c =>
        {
            c._storeItemSettings = skin;
            c._preview = look.Prize;
            c._animator = look.View.GetComponent<Animator>();
            c._rootObject = look.View;
        });
        var button = look.Root.AddComponent<Button>(b => b.TargetGraphic = look.Hit);
        OnClick(button, chest, static c => c.OnClick());
        return chest;
    }

    /// <summary>
    /// The parts of a finished chest that CoinChest and SkinChest wire up: Hit becomes the button's
    /// target graphic, View carries the animator, and Prize and Label belong to the open picture.
    /// </summary>
    private sealed record Look(GameObject Root, Image Hit, GameObject View, Image Prize, Text Label);

    /// <summary>The chest's picture, closed and open with its prize and a caption, and the animator between them.</summary>
    private static Look ChestLook(ChestRoomArt chests, string name, Sprite sprite, string caption)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<RectTransform>().Place(Middle, ChestSize, Vector2.Zero);
        var hit = Paint(root, Color.Clear);

        var view = Stretch(root, "View");
        var closed = Icon(view, "Closed", chests.Chest, Color.White, Middle, new Vector2(190f, 190f), Vector2.Zero).GameObject;
        var open = Rect(view, "Open", Middle, ChestSize, Vector2.Zero);

        // Faded, not only shrunk: a label squeezed to no width would still draw its glyphs.
        open.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        Icon(open, "Chest", chests.ChestOpen, Color.White, Middle, new Vector2(190f, 190f), new Vector2(0f, -10f));
        var prize = Icon(open, "Prize", sprite, Color.White, Middle, new Vector2(110f, 110f), new Vector2(0f, 40f));
        // On a chip of its own over the chest's front, so the figure reads on any wood.
        var chip = Rect(open, "Amount Chip", Middle, new Vector2(150f, 64f), new Vector2(0f, -70f));
        Paint(chip, ScreenStyle.Chip, 32f, catchesPointer: false);
        var label = Outlined(chip, "Amount", caption, ScreenStyle.Body, Middle, new Vector2(140f, 60f), Vector2.Zero);

        view.AddComponent<Animator>(a =>
        {
            a.States.Add(Clip("Closed", closed, (0f, 1f), open, (0f, 0f)));
            a.States.Add(Clip("Appear", closed, (0.2f, 1f), open, (0f, 0f), closedFrom: 0.4f));
            a.States.Add(Clip("Opened", closed, (0.14f, 0f), open, (0.3f, 1f)));
            a.Transitions.Add(new AnimatorTransition { Trigger = ChestCurrencyItem.BEGIN_TRIGGER, To = "Appear" });
            a.Transitions.Add(new AnimatorTransition { Trigger = ChestCurrencyItem.OPEN_TRIGGER, To = "Opened" });
            a.DefaultState = "Closed";
        });
        return new Look(root, hit, view, prize, label);
    }

    /// <summary>A chest pose: the closed picture's and the open picture's scales over time.</summary>
    private static AnimationClip Clip(string name, GameObject closed, (float Seconds, float Scale) closedTo, GameObject open, (float Seconds, float Scale) openTo, float? closedFrom = null)
    {
        var clip = new AnimationClip { Name = name };
        // Without closedFrom, a picture that is to vanish starts at full scale and any other
        // starts at its end scale. Opened therefore runs from 1 to 0, Closed holds at 1, and
        // Appear passes 0.4 to grow from there to 1.
        clip.Tracks.Add(Scale(closed, closedFrom ?? (closedTo.Scale == 0f ? 1f : closedTo.Scale), closedTo));
        // An open picture that is to stay hidden holds at 0; otherwise it grows from 0.3.
        clip.Tracks.Add(Scale(open, openTo.Scale == 0f ? 0f : 0.3f, openTo));
        // The fade takes half the time of the growth: in Opened it is complete at 0.15 of 0.3
        // seconds. In a clip where the open time is 0, both keys fall at time 0 with alpha 0, so
        // the picture is simply hidden.
        clip.Tracks.Add(new AnimationTrack
        {
            Target = open,
            Property = AnimatedProperty.Alpha,
            Keys = [Keyframe.Of(0f, 0f), Keyframe.Of(openTo.Seconds * 0.5f, openTo.Scale == 0f ? 0f : 1f)],
        });
        return clip;
    }

    /// <summary>
    /// Makes a two-key scale track starting at time 0. Width and height always change equally, and
    /// depth stays at 1.
    /// </summary>
    private static AnimationTrack Scale(GameObject target, float from, (float Seconds, float Scale) to) => new()
    {
        Target = target,
        Property = AnimatedProperty.LocalScale,
        Easing = Easing.EaseOut,
        Keys = [Keyframe.Of(0f, new Vector3(from, from, 1f)), Keyframe.Of(to.Seconds, new Vector3(to.Scale, to.Scale, 1f))],
    };
}
