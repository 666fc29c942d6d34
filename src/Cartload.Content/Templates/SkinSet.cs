using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Cartload.Engine.Ui;
using Modules.Store;

namespace Cartload.Content.Templates;

/// <summary>
/// The skins: a paint for the cart and props for its attachment points, four store pages of six
/// (two of coin skins, one of video skins, one of prizes that only chests, the gift and surprise
/// boxes give), and the skin lists of the gift, the box, the chest room and the reward chooser.
/// Prices sit against the coins a careful player banks per won level (see the store note).
/// </summary>
public sealed class SkinSet
{
    /// <summary>
    /// Every coin skin of a page costs the same, rising page to page: the random unlock shows the
    /// page's first locked price and charges the winner's own, so one price a page keeps them equal.
    /// </summary>
    public const int FirstPagePrice = 120;

    public const int SecondPagePrice = 500;

    /// <summary>The skin a new player starts with: the cart's own colours, no props.</summary>
    public const string Classic = "classic";

    /// <summary>
    /// These kinds go into a page's _pageType. A kind does not identify a single page: CoinPage
    /// marks both coin pages, and PrizePage marks the prize, gift and box pages.
    /// </summary>
    public const string CoinPage = "coins";
    public const string VideoPage = "videos";
    public const string PrizePage = "prizes";

    /// <summary>
    /// A field initializer runs before the constructor body, so the templates exist when the skins
    /// refer to them. Skins share a template: mint, taxi and lemon all point to the one Lamp.
    /// </summary>
    private readonly Props _props = new();

    public SkinSet()
    {
        CoinsA =
        [
            Skin(Classic, "Classic", price: 0, locked: false, paint: null),
            Skin("sunset", "Sunset", FirstPagePrice, paint: Paint(0.98f, 0.55f, 0.25f, 0.90f, 0.30f, 0.30f)),
            Skin("mint", "Mint", FirstPagePrice, paint: Paint(0.45f, 0.86f, 0.70f, 0.96f, 0.96f, 0.92f), (BodyPart.LeftHand, _props.Lamp)),
            Skin("skyline", "Skyline", FirstPagePrice, paint: Paint(0.35f, 0.62f, 0.95f, 0.95f, 0.95f, 0.98f), (BodyPart.Head, _props.RoofBox)),
            Skin("grape", "Grape", FirstPagePrice, paint: Paint(0.56f, 0.36f, 0.82f, 0.98f, 0.80f, 0.25f), (BodyPart.Hip, _props.Flag)),
            Skin("forest", "Forest", FirstPagePrice, paint: Paint(0.25f, 0.55f, 0.30f, 0.62f, 0.42f, 0.24f), (BodyPart.Head, _props.RoofBox), (BodyPart.Hip, _props.Flag)),
        ];
        CoinsB =
        [
            Skin("fire", "Fire Crew", SecondPagePrice, paint: Paint(0.90f, 0.18f, 0.16f, 0.96f, 0.96f, 0.96f), (BodyPart.Head, _props.LightBar), (BodyPart.RightHand, _props.Horn)),
            Skin("taxi", "Taxi", SecondPagePrice, paint: Paint(0.99f, 0.82f, 0.16f, 0.15f, 0.15f, 0.18f), (BodyPart.Head, _props.Sign), (BodyPart.LeftHand, _props.Lamp)),
            Skin("racer", "Racer", SecondPagePrice, paint: Paint(0.95f, 0.95f, 0.97f, 0.15f, 0.35f, 0.90f), (BodyPart.Hip, _props.Spoiler)),
            Skin("police", "Patrol", SecondPagePrice, paint: Paint(0.18f, 0.22f, 0.40f, 0.96f, 0.96f, 0.98f), (BodyPart.Head, _props.LightBar), (BodyPart.LeftHand, _props.Lamp), (BodyPart.RightHand, _props.Lamp)),
            Skin("safari", "Safari", SecondPagePrice, paint: Paint(0.80f, 0.68f, 0.42f, 0.42f, 0.36f, 0.24f), (BodyPart.Head, _props.RoofBox), (BodyPart.LeftHand, _props.Lamp), (BodyPart.RightHand, _props.Lamp)),
            Skin("rocket", "Rocket", SecondPagePrice, paint: Paint(0.85f, 0.86f, 0.90f, 0.90f, 0.25f, 0.25f), (BodyPart.Hip, _props.Spoiler), (BodyPart.Head, _props.Antenna)),
        ];
        Videos =
        [
            Video("bubblegum", "Bubblegum", 2, Paint(0.98f, 0.55f, 0.78f, 0.99f, 0.90f, 0.95f)),
            Video("lemon", "Lemon", 2, Paint(0.98f, 0.92f, 0.35f, 0.45f, 0.80f, 0.35f), (BodyPart.LeftHand, _props.Lamp)),
            Video("ocean", "Ocean", 3, Paint(0.12f, 0.55f, 0.70f, 0.92f, 0.97f, 0.99f), (BodyPart.Hip, _props.Flag)),
            Video("coal", "Coal Runner", 3, Paint(0.22f, 0.22f, 0.25f, 0.85f, 0.45f, 0.15f), (BodyPart.Hip, _props.Chimney)),
            Video("party", "Party", 4, Paint(0.98f, 0.40f, 0.55f, 0.30f, 0.80f, 0.95f), (BodyPart.Head, _props.Balloons), (BodyPart.Hip, _props.Flag)),
            Video("ice", "Ice Cream", 5, Paint(0.97f, 0.93f, 0.85f, 0.55f, 0.80f, 0.98f), (BodyPart.Head, _props.Cone), (BodyPart.RightHand, _props.Horn)),
        ];
        Prizes =
        [
            Prize("golden", "Golden", 2000, Paint(0.98f, 0.78f, 0.22f, 0.86f, 0.56f, 0.10f), (BodyPart.Head, _props.Crown)),
            Prize("royal", "Royal", 1800, Paint(0.45f, 0.20f, 0.62f, 0.98f, 0.80f, 0.25f), (BodyPart.Head, _props.Crown), (BodyPart.Hip, _props.Flag)),
            Prize("rainbow", "Rainbow", 1600, Paint(0.95f, 0.35f, 0.35f, 0.35f, 0.65f, 0.95f), (BodyPart.Head, _props.Balloons), (BodyPart.Hip, _props.Spoiler)),
            Prize("pirate", "Pirate", 1500, Paint(0.30f, 0.22f, 0.16f, 0.12f, 0.12f, 0.14f), (BodyPart.Hip, _props.Flag), (BodyPart.Head, _props.Chimney)),
            Prize("neon", "Neon", 1400, Paint(0.15f, 0.95f, 0.55f, 0.95f, 0.20f, 0.85f), (BodyPart.LeftHand, _props.Lamp), (BodyPart.RightHand, _props.Lamp), (BodyPart.Hip, _props.Spoiler)),
            Prize("steam", "Steam Engine", 1300, Paint(0.20f, 0.35f, 0.25f, 0.75f, 0.55f, 0.25f), (BodyPart.Head, _props.Chimney), (BodyPart.RightHand, _props.Horn)),
        ];

        All = new AllEntitySettings { _settings = [.. CoinsA, .. CoinsB, .. Videos, .. Prizes] };
        Store = new StorePageSettings
        {
            _storePages =
            [
                Page(CoinPage, CoinsA), Page(CoinPage, CoinsB), Page(VideoPage, Videos), Page(PrizePage, Prizes),
            ],
        };
        Gifts = new StorePageSettings { _storePages = [Page(PrizePage, Prizes)] };
        BoxSkins = new StorePageSettings { _storePages = [Page(PrizePage, [.. Prizes, .. Videos])] };
    }

    public EntitySettings[] CoinsA { get; }

    public EntitySettings[] CoinsB { get; }

    public EntitySettings[] Videos { get; }

    /// <summary>
    /// PrizeItems returns this same array under its interface type, so replacing an element through
    /// either one changes both.
    /// </summary>
    public EntitySettings[] Prizes { get; }

    public AllEntitySettings All { get; }

    /// <summary>The store's pages; each page's layout template is set by the store screen.</summary>
    public StorePageSettings Store { get; }

    /// <summary>What the gift bar can give: the prizes.</summary>
    public StorePageSettings Gifts { get; }

    /// <summary>What a surprise box can give: the prizes and the video skins.</summary>
    public StorePageSettings BoxSkins { get; }

    /// <summary>The skins a chest room or a reward may give.</summary>
    public IItemSettings[] PrizeItems => Prizes;

    /// <summary>Every skin sold for coins, in store order (the classic one costs nothing).</summary>
    public IEnumerable<EntitySettings> CoinSkins => CoinsA.Concat(CoinsB).Where(s => s.CanBeSell && s.VideoAdsCount < 1 && s.Price > 0);

    /// <summary>
    /// The id doubles as the picture's file name: "mint" gives skins/mint.png. Each call makes a
    /// new Sprite, which NewPictures depends on.
    /// </summary>
    public static Sprite PreviewOf(string id) => new($"skins/{id}.png");

    /// <summary>
    /// Gives every skin fresh preview sprites. A renderer keeps its texture on the sprite and a
    /// texture does not outlive its window, while the skins live for the whole process: each
    /// start-up scene takes new pictures, like its other screen art.
    /// </summary>
    public void NewPictures()
    {
        // One pass over All is enough, as the pages refer to the same skin objects. The sprite is
        // replaced, not altered, so code that kept the old one must read it from the skin again.
        foreach (var skin in All.Settings)
        {
            skin._sprite = PreviewOf(skin.Id);
        }
    }

    /// <summary>
    /// The items array is stored as given. A skin array can be passed here because C# lets an array
    /// of a class stand in for an array of its interface.
    /// </summary>
    private static StorePage Page(string kind, IItemSettings[] items) => new() { _pageType = kind, _items = items };

    /// <summary>
    /// Six numbers make two colours, the first three and then the last three. Sunset gets (0.98,
    /// 0.55, 0.25) and (0.90, 0.30, 0.30).
    /// </summary>
    private static SkinPaint Paint(float r, float g, float b, float cr, float cg, float cb) =>
        new("skin", new Color(r, g, b), new Color(cr, cg, cb));

    /// <summary>
    /// The usual case: a skin starts locked. The paint in fourth place, where the other overload
    /// takes a bool, tells the two apart.
    /// </summary>
    private static EntitySettings Skin(string id, string title, int price, SkinPaint? paint, params (BodyPart Part, GameObject Prop)[] props) =>
        Skin(id, title, price, locked: true, paint, props);

    /// <summary>
    /// Every skin is made here. With no props the dictionary is empty, not null, and naming one
    /// body part twice makes ToDictionary throw while the set is being built.
    /// </summary>
    private static EntitySettings Skin(string id, string title, int price, bool locked, SkinPaint? paint, params (BodyPart Part, GameObject Prop)[] props) => new()
    {
        _id = id,
        _title = title,
        _sprite = PreviewOf(id),
        _price = price,
        _isLocked = locked,
        _canBeSell = true,
        _paint = paint,
        _props = props.ToDictionary(p => p.Part, p => p.Prop),
    };

    private static EntitySettings Video(string id, string title, int videos, SkinPaint paint, params (BodyPart Part, GameObject Prop)[] props)
    {
        // Price 0 together with a video count marks a video skin; it stays locked and open to
        // sale.
        var skin = Skin(id, title, 0, paint, props);
        skin._videoAdsCount = videos;
        return skin;
    }

    /// <summary>Not for sale; the price only ranks it as a chest room's best prize.</summary>
    private static EntitySettings Prize(string id, string title, int worth, SkinPaint paint, params (BodyPart Part, GameObject Prop)[] props)
    {
        var skin = Skin(id, title, worth, paint, props);
        // Skin marks everything as sellable, so this has to be undone after the call.
        skin._canBeSell = false;
        return skin;
    }

    /// <summary>The prop templates, each a small merged mesh on a root with a <see cref="PropComponent"/>.</summary>
    private sealed class Props
    {

        /// <summary>
        /// Pieces are centred on their position, measured from the prop's root. The box is 0.28
        /// high and sits at 0.14, so it stands on y = 0; the lid juts out 0.02 on each side,
        /// keeping its faces off the box's.
        /// </summary>
        public GameObject RoofBox { get; } = Make("Roof Box", Piece(MeshFactory.Box(new Vector3(0.8f, 0.28f, 0.9f)), new Vector3(0f, 0.14f, 0f), new Color(0.30f, 0.32f, 0.38f)), Piece(MeshFactory.Box(new Vector3(0.84f, 0.05f, 0.94f)), new Vector3(0f, 0.27f, 0f), new Color(0.20f, 0.21f, 0.26f)));

        /// <summary>
        /// The lights span 0.02 to 0.38 on either side of the middle, inside the base's 0.4, which
        /// leaves a gap of 0.04 between them.
        /// </summary>
        public GameObject LightBar { get; } = Make("Light Bar", Piece(MeshFactory.Box(new Vector3(0.36f, 0.14f, 0.2f)), new Vector3(-0.2f, 0.07f, 0f), new Color(0.95f, 0.15f, 0.15f)), Piece(MeshFactory.Box(new Vector3(0.36f, 0.14f, 0.2f)), new Vector3(0.2f, 0.07f, 0f), new Color(0.15f, 0.35f, 0.98f)), Piece(MeshFactory.Box(new Vector3(0.8f, 0.04f, 0.24f)), Vector3.Zero, new Color(0.2f, 0.2f, 0.22f)));

        public GameObject Sign { get; } = Make("Roof Sign", Piece(MeshFactory.Box(new Vector3(0.5f, 0.22f, 0.16f)), new Vector3(0f, 0.11f, 0f), new Color(0.99f, 0.95f, 0.60f)), Piece(MeshFactory.Box(new Vector3(0.52f, 0.05f, 0.18f)), new Vector3(0f, 0.02f, 0f), new Color(0.15f, 0.15f, 0.18f)));

        /// <summary>
        /// The cloth runs from z = -0.51 to -0.01, so its edge ends inside the pole of radius 0.03
        /// and no gap shows.
        /// </summary>
        public GameObject Flag { get; } = Make("Flag", Piece(MeshFactory.Cylinder(0.03f, 1.1f, 8), new Vector3(0f, 0.55f, 0f), new Color(0.85f, 0.85f, 0.88f)), Piece(MeshFactory.Box(new Vector3(0.04f, 0.32f, 0.5f)), new Vector3(0f, 0.92f, -0.26f), Palette.Flag));

        /// <summary>
        /// The struts reach y = 0.34 and the wing starts at 0.33, so they overlap by 0.01.
        /// </summary>
        public GameObject Spoiler { get; } = Make("Spoiler", Piece(MeshFactory.Box(new Vector3(1.5f, 0.06f, 0.36f)), new Vector3(0f, 0.36f, -0.12f), new Color(0.15f, 0.15f, 0.18f)), Piece(MeshFactory.Box(new Vector3(0.06f, 0.34f, 0.12f)), new Vector3(-0.5f, 0.17f, -0.05f), new Color(0.25f, 0.25f, 0.28f)), Piece(MeshFactory.Box(new Vector3(0.06f, 0.34f, 0.12f)), new Vector3(0.5f, 0.17f, -0.05f), new Color(0.25f, 0.25f, 0.28f)));

        /// <summary>
        /// Axis.Z lays the cylinders along z, pointing away from the root; the bell starts at 0.28,
        /// inside the tube's end at 0.3.
        /// </summary>
        public GameObject Horn { get; } = Make("Horn", Piece(MeshFactory.Cylinder(0.05f, 0.3f, 8, Axis.Z), new Vector3(0f, 0f, 0.15f), Palette.Chrome), Piece(MeshFactory.Cylinder(0.11f, 0.08f, 12, Axis.Z), new Vector3(0f, 0f, 0.32f), new Color(0.98f, 0.78f, 0.22f)));

        public GameObject Lamp { get; } = Make("Lamp", Piece(MeshFactory.Cylinder(0.09f, 0.14f, 10, Axis.Z), new Vector3(0f, 0f, 0.07f), new Color(0.25f, 0.25f, 0.28f)), Piece(MeshFactory.Sphere(0.085f, 4, 8), new Vector3(0f, 0f, 0.15f), new Color(1f, 0.95f, 0.65f)));

        /// <summary>
        /// The offset of 0.25 and -0.2 is built into the mesh, so the rod stands off-centre while
        /// the root stays on the attachment point.
        /// </summary>
        public GameObject Antenna { get; } = Make("Antenna", Piece(MeshFactory.Cylinder(0.02f, 0.9f, 6), new Vector3(0.25f, 0.45f, -0.2f), Palette.Chrome), Piece(MeshFactory.Sphere(0.06f, 4, 8), new Vector3(0.25f, 0.92f, -0.2f), new Color(0.95f, 0.25f, 0.25f)));

        public GameObject Chimney { get; } = Make("Chimney", Piece(MeshFactory.Cylinder(0.12f, 0.6f, 12), new Vector3(0f, 0.3f, 0f), new Color(0.22f, 0.22f, 0.25f)), Piece(MeshFactory.Cylinder(0.17f, 0.1f, 12), new Vector3(0f, 0.62f, 0f), new Color(0.75f, 0.55f, 0.25f)));

        public GameObject Balloons { get; } = Make("Balloons", Piece(MeshFactory.Cylinder(0.01f, 0.7f, 4), new Vector3(0f, 0.35f, 0f), Color.White), Piece(MeshFactory.Sphere(0.17f, 6, 10), new Vector3(-0.12f, 0.8f, 0f), new Color(0.95f, 0.25f, 0.35f)), Piece(MeshFactory.Sphere(0.17f, 6, 10), new Vector3(0.14f, 0.86f, 0.05f), new Color(0.25f, 0.60f, 0.98f)), Piece(MeshFactory.Sphere(0.15f, 6, 10), new Vector3(0f, 1.05f, -0.05f), new Color(0.98f, 0.85f, 0.25f)));

        /// <summary>
        /// The pieces overlap going up: the cone ends at 0.4, the scoop spans 0.28 to 0.72 and the
        /// cherry starts at 0.68.
        /// </summary>
        public GameObject Cone { get; } = Make("Ice Cream", Piece(MeshFactory.Cylinder(0.14f, 0.4f, 10), new Vector3(0f, 0.2f, 0f), new Color(0.85f, 0.62f, 0.35f)), Piece(MeshFactory.Sphere(0.22f, 6, 10), new Vector3(0f, 0.5f, 0f), new Color(0.98f, 0.72f, 0.85f)), Piece(MeshFactory.Sphere(0.06f, 4, 8), new Vector3(0f, 0.74f, 0f), new Color(0.90f, 0.15f, 0.20f)));

        /// <summary>
        /// The beads sit a quarter turn apart, and their lowest point, 0.15, dips just under the
        /// band's top at 0.16.
        /// </summary>
        public GameObject Crown { get; } = Make("Crown", Piece(MeshFactory.Cylinder(0.32f, 0.16f, 16), new Vector3(0f, 0.08f, 0f), new Color(0.98f, 0.80f, 0.22f)), Piece(MeshFactory.Sphere(0.07f, 4, 8), new Vector3(0.28f, 0.22f, 0f), new Color(0.95f, 0.25f, 0.35f)), Piece(MeshFactory.Sphere(0.07f, 4, 8), new Vector3(-0.28f, 0.22f, 0f), new Color(0.25f, 0.60f, 0.98f)), Piece(MeshFactory.Sphere(0.07f, 4, 8), new Vector3(0f, 0.22f, 0.28f), new Color(0.35f, 0.90f, 0.45f)), Piece(MeshFactory.Sphere(0.07f, 4, 8), new Vector3(0f, 0.22f, -0.28f), new Color(0.95f, 0.25f, 0.35f)));

        private static MeshPart Piece(Mesh mesh, Vector3 at, Color colour) => Parts.Piece(mesh, at, colour);

        private static GameObject Make(string name, params MeshPart[] parts)
        {
            var root = GameObject.CreateTemplate("Prop " + name);
            root.AddComponent<PropComponent>();
            var visual = Parts.Child(root, "Visual", Vector3.Zero);
            // The coloured pieces become one mesh under a single material, and no collider is
            // added here.
            Parts.Show(visual, Parts.Paint(name, parts), PropMaterial);
            return root;
        }

        /// <summary>
        /// White leaves the painted vertex colours as they are, so one material can serve all the
        /// props.
        /// </summary>
        private static readonly Material PropMaterial = new("prop", Color.White);
    }
}
