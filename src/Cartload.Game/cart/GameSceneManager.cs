using System.Collections;
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Cartload.Engine.Storage;
using Modules.Saves;
using Modules.Store;
using Varnholt;

namespace CartGame;

/// <summary>
/// Runs one level of "CartScene": on the first frame it picks the catalogue and level, creates the
/// level, the cart and the cargo; then it counts cargo created and lost, declares an early defeat
/// when too much is lost, decides the outcome at the finish, keeps the track progress up to date,
/// and reports WIN or DEFEAT on the bus and to the hub. The hub is optional.
/// </summary>
public sealed class GameSceneManager : Behaviour
{
    public const string KEY_ASSET = RoadStyleSetting.KEY_ASSET;
    public const string NAME_CART_SCENE = "CartScene";
    public const float DELAY_WIN_OR_DEFEAT = 2.5f;

    /// <summary>Seconds between track-progress updates.</summary>
    private const float PROGRESS_PERIOD = 0.1f;

    private const string EMPTY_LEVEL = "EMPTY_LEVEL";

    public static readonly Vector3 PLAYER_POSITION_CREATE = new(-9.86f, 1f, 0f);

    private static readonly WaitForSeconds ProgressWait = new(PROGRESS_PERIOD);

    /// <summary>The catalogues by road style; index 0 and 1 are used.</summary>
    public List<LevelsScriptable> levelsAssets = [];

    /// <summary>The catalogue in use; chosen at start.</summary>
    public LevelsScriptable? levels;

    // Authoring aids, honoured in development builds only.
    public bool selectCar;
    public int numCar;
    public bool selectLevel;
    public int numLevel;

    public bool showNameMapTemplate;
    public InfoText? infoText;

    [NonSerialized] private float _percentSaved;
    [NonSerialized] private int _countSavedOnStart;
    [NonSerialized] private int _countSavedOnCart;
    [NonSerialized] private int _deliveredAtFinish = -1;
    [NonSerialized] private Cart? _cart;
    [NonSerialized] private GameObject? _load;
    [NonSerialized] private Vector3 _finishPosition;
    [NonSerialized] private Action? _reimport;

    /// <summary>Levels completed so far, which is also the index of the level to play.</summary>
    public int LastLevel => Saves.LevelComplete.Value;

    public int CountSavedOnCar => _countSavedOnCart;

    /// <summary>
    /// Pieces on board when the cart entered the finish: what the outcome was decided on and the
    /// reward paid for. -1 until the cart gets there; later losses leave it alone.
    /// </summary>
    public int DeliveredAtFinish => _deliveredAtFinish;

    /// <summary>Pieces created so far (the pass line is a fraction of this).</summary>
    public int CountSavedOnStart => _countSavedOnStart;

    /// <summary>The pass fraction of the level being played.</summary>
    public float PercentSaved => _percentSaved;

    public Cart? PlayerCart => _cart;

    public GameObject? LoadObject => _load;

    public Vector3 FinishPosition => _finishPosition;

    private bool SelectCar => selectCar && Application.IsDevelopmentBuild;

    private bool SelectLevel => selectLevel && Application.IsDevelopmentBuild;

    private static bool HubPresent => GameEvents.Instance;

    // Computed in single precision each time, as the counts change.
    private float PassLine => _percentSaved * _countSavedOnStart;

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then calls <paramref name="action"/> once.</summary>
    public static IEnumerator DoDelay(float delay, Action? action)
    {
        yield return new WaitForSeconds(delay);
        action?.Invoke();
    }

    protected override void OnEnable()
    {
        EventManager.StartListening(GameEventType.CHANGE_STYLE, OnChangeLevelAsset);
        EventManager.StartListening(GameEventType.LOAD_NEXT_LEVEL, LoadNextLevel);
        EventManager.StartListening(GameEventType.PLAYER_FINISHED, CheckFinishWinOrDefeat);

        // The defeat check goes before the decrement, so it sees the count from before the loss.
        EventManager.StartListening(GameEventType.DESTROY_LOAD, CheckDefeat);
        EventManager.StartListening(GameEventType.CREATE_LOAD, AddCountLoad);
        EventManager.StartListening(GameEventType.DESTROY_LOAD, RemoveCountLoad);
    }

    protected override void OnDisable()
    {
        EventManager.StopListening(GameEventType.CHANGE_STYLE, OnChangeLevelAsset);
        EventManager.StopListening(GameEventType.LOAD_NEXT_LEVEL, LoadNextLevel);
        EventManager.StopListening(GameEventType.PLAYER_FINISHED, CheckFinishWinOrDefeat);
        EventManager.StopListening(GameEventType.DESTROY_LOAD, CheckDefeat);
        EventManager.StopListening(GameEventType.CREATE_LOAD, AddCountLoad);
        EventManager.StopListening(GameEventType.DESTROY_LOAD, RemoveCountLoad);
    }

    protected override void OnDestroy()
    {
        if (_reimport is not null)
        {
            StoreController.onChangedItem -= _reimport;
            _reimport = null;
        }
    }

    protected override void Start()
    {
        InitLevelAsset();
        var level = LastLevel;
        CreateLevel(level);
        CreatePlayer(level);
        CreateLoad(level);
        if (HubPresent)
        {
            _reimport = ReimportCartScene;
            StoreController.onChangedItem += _reimport;
            StartCoroutine(FindFinishAndTrack());
        }

        if (showNameMapTemplate && infoText)
        {
            var levelObject = GameObject.FindWithTag(GameTags.LEVEL);
            infoText!.ShowText(levelObject is null ? EMPTY_LEVEL : levelObject.Name);
        }
    }

    /// <summary>Picks the catalogue of the stored road style; a style with no catalogue falls back to the first.</summary>
    private void InitLevelAsset()
    {
        var style = RoadStyleSetting.ReadOrCreate(PlayerStore.Current);

        if (style >= 0 && style < levelsAssets.Count)
        {
            levels = levelsAssets[style];
        }
        else
        {
            Log.Error($"No level catalogue for road style {style}; using the first.");
            levels = levelsAssets.Count > 0 ? levelsAssets[0] : null;
        }
    }

    private void CreateLevel(int lastLevel)
    {
        var templates = levels?.levels;
        var count = templates?.Count ?? 0;
        if (count == 0)
        {
            Log.Error("DATA LEVELS IS EMPTY");
            _countSavedOnStart = 0;
            _countSavedOnCart = 0;
            return;
        }

        int index;
        int payload;
        if (SelectLevel)
        {
            var forced = numLevel >= 0 && numLevel < count;
            index = forced ? numLevel : 0;
            payload = forced ? numLevel : count;
        }
        else
        {
            // The last level repeats once the list is exhausted.
            index = Math.Clamp(lastLevel, 0, count - 1);
            payload = lastLevel;
        }

        var template = templates![index];
        _ = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        _percentSaved = PassFraction(SelectLevel ? index : lastLevel);
        EventManager.EmitEvent(GameEventType.DID_CREATE_LEVEL, payload);
        _countSavedOnStart = 0;
        _countSavedOnCart = 0;
    }

    /// <summary>Levels beyond the end of the pass fractions use the first entry.</summary>
    private float PassFraction(int level)
    {
        var fractions = levels!.percentSaved;
        if (level >= 0 && level < fractions.Count)
        {
            return fractions[level];
        }

        if (fractions.Count > 0)
        {
            return fractions[0];
        }

        Log.Error($"No pass fraction in '{levels.name}'; the level passes with any cargo.");
        return 0f;
    }

    private void CreatePlayer(int lastLevel)
    {
        var templates = levels?.carts;
        if (templates is null || templates.Count == 0)
        {
            Log.Error("DATA CART IS EMPTY");
            _cart = null;
        }
        else
        {
            var index = Math.Clamp(SelectCar ? numCar : lastLevel, 0, templates.Count - 1);
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 90f * MathUtil.Deg2Rad);
            var cart = Instantiate(templates[index], PLAYER_POSITION_CREATE, rotation);
            _cart = cart.GetComponent<Cart>();
            if (_cart is null)
            {
                Log.Error($"Cart template '{templates[index].Name}' has no Cart.");
            }
        }

        if (HubPresent)
        {
            Saves.TrackProgress.Value = 0f;
        }
    }

    private void CreateLoad(int lastLevel)
    {
        var templates = levels?.loads;
        if (templates is null || templates.Count == 0)
        {
            Log.Error("DATA LOAD IS EMPTY");
            return;
        }

        var index = Math.Clamp(SelectLevel ? numLevel : lastLevel, 0, templates.Count - 1);
        _load = Instantiate(templates[index], Vector3.Zero, Quaternion.Identity);

        // Without a cart the pieces have nothing to keep to; they check for it.
        Load.offsetInTank = _cart ? _cart!.SizeOffsetTankWall : 0f;
        Load.cart = _cart;
    }

    /// <summary>
    /// Looks up the finish at the end of the first frame and then updates the track progress every
    /// 0.1 s. Objects created during a first-frame callback get their own first frame one frame
    /// later, so a road that lays itself then is looked for again at the end of that frame.
    /// </summary>
    private IEnumerator FindFinishAndTrack()
    {
        yield return WaitForEndOfFrame.Instance;
        var finish = GameObject.FindWithTag(GameTags.FINISH);
        if (finish is null)
        {
            yield return null;
            yield return WaitForEndOfFrame.Instance;
            finish = GameObject.FindWithTag(GameTags.FINISH);
        }

        if (finish is null)
        {
            yield break;
        }

        _finishPosition = finish.Transform.Position;
        yield return TrackProgress();
    }

    private IEnumerator TrackProgress()
    {
        if (!_cart)
        {
            yield break;
        }

        var lenght = _finishPosition.X - _cart!.Transform.Position.X;
        while (_cart)
        {
            // A cart standing on the finish line has no distance to measure against.
            if (lenght != 0f)
            {
                Saves.TrackProgress.Value = 1f - ((_finishPosition.X - _cart.Transform.Position.X) / lenght);
            }

            yield return ProgressWait;
        }
    }

    private void AddCountLoad(object? data)
    {
        _countSavedOnStart++;
        _countSavedOnCart++;
    }

    private void RemoveCountLoad(object? data) => _countSavedOnCart--;

    private void CheckDefeat(object? data)
    {
        if (PassLine < _countSavedOnCart)
        {
            return;
        }

        EventManager.EmitEvent(GameEventType.DEFEAT, E.NOTHING);
        EventManager.StopListening(GameEventType.DESTROY_LOAD, CheckDefeat);
        Saves.TrackProgress.CommitNow();
        if (HubPresent && GameEvents.Instance!.OnPlayerLost is { } lost)
        {
            lost();
        }
    }

    private void CheckFinishWinOrDefeat(object? data)
    {
        EventManager.StopListening(GameEventType.PLAYER_FINISHED, CheckFinishWinOrDefeat);
        EventManager.StopListening(GameEventType.DESTROY_LOAD, CheckDefeat);
        foreach (var load in GameObject.FindObjectsOfType<Load>())
        {
            load.CountOutIfOnCab();
        }

        _deliveredAtFinish = _countSavedOnCart;

        if (PassLine <= _countSavedOnCart)
        {
            StartCoroutine(DoDelay(DELAY_WIN_OR_DEFEAT, EmitWin));
            if (HubPresent)
            {
                using (Saves.OneCommit())
                {
                    Saves.RewardFinish.Value = _countSavedOnCart * 10;
                    Saves.TrackProgress.CommitNow();
                }

                StartCoroutine(DoDelay(DELAY_WIN_OR_DEFEAT, InvokeHubWin));
            }
        }
        else
        {
            StartCoroutine(DoDelay(DELAY_WIN_OR_DEFEAT, EmitDefeat));
            if (HubPresent)
            {
                StartCoroutine(DoDelay(DELAY_WIN_OR_DEFEAT, InvokeHubLost));
            }
        }
    }

    private static void EmitWin() => EventManager.EmitEvent(GameEventType.WIN, E.NOTHING);

    private static void EmitDefeat() => EventManager.EmitEvent(GameEventType.DEFEAT, E.NOTHING);

    // The hub may have gone during the delay; it is asked for again.
    private static void InvokeHubWin()
    {
        if (GameEvents.Instance)
        {
            GameEvents.Instance!.OnGameWin?.Invoke();
        }
    }

    private static void InvokeHubLost()
    {
        if (GameEvents.Instance)
        {
            GameEvents.Instance!.OnPlayerLost?.Invoke();
        }
    }

    private void LoadNextLevel(object? data) => SceneManager.LoadScene(0);

    /// <summary>Switches the road style between 0 and 1 and builds the level again from the other catalogue.</summary>
    private void OnChangeLevelAsset(object? data)
    {
        if (!RoadStyleSetting.Toggle(PlayerStore.Current))
        {
            PlayerNotice.Show($"The road is switched for this run, but it could not be kept: {PlayerStore.Failure}");
        }

        SceneManager.LoadScene(NAME_CART_SCENE);
    }

    /// <summary>The store selected another item: the level is built again with it.</summary>
    public void ReimportCartScene() => SceneManager.LoadScene(NAME_CART_SCENE);
}
