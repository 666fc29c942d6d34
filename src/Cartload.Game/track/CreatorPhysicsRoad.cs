using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace CartGame;

/// <summary>
/// Lays the level's road on its first frame: cuts the path into equal slots, puts a tile in each,
/// swaps in the designed obstacle groups, places the finish and the caps, lays the random obstacle
/// row, and adds the decoration of the player's road style. Everything is laid within that frame,
/// because the level manager looks for the finish at the end of it.
/// </summary>
public sealed class CreatorPhysicsRoad : Behaviour
{
    public GameObject? title;
    public GameObject? _spline;
    public GameObject? _splineV2;

    // ADDITIONALLY / OBSTACLE. Null means "not set" and switches the random obstacle row off.
    public List<GameObject>? titleObstacle;
    public float percentObstacle = 5f;

    // Null means "not set": the road then takes the combined obstacle-and-bonus row.
    public List<ListTitileRepeat>? titleFixedObstacle;
    public List<int>? titileOffset;

    // BONUS
    public List<GameObject>? titleBonus;
    public float percentBonus = 5f;

    // STARTED (kept for the level assets; no step of the build reads them)
    public bool setupStart = true;
    public GameObject? titileStart;

    // FINISH
    public bool setupFinish;
    public int finishBefore = -1;
    public GameObject? titleFinish;
    public GameObject? titleFinishV2;

    // ENDED
    public bool attachEndedStart;
    public bool attachEndedEnd;
    public GameObject? titleEndedStart;
    public GameObject? titleEndedEnd;

    public int keyAsset;

    [NonSerialized] private List<GameObject?> _titles = [];
    [NonSerialized] private RoadPath? _path;
    [NonSerialized] private bool _abandoned;

    /// <summary>Every entry placed so far, in list order; a replaced-by-finish entry reads as missing.</summary>
    public IReadOnlyList<GameObject?> Titles => _titles;

    protected override void Start()
    {
        _titles = [];
        _path = GetComponent<RoadPath>();
        InitCratePath();
        if (_abandoned)
        {
            return;
        }

        // Without a stored style the authored value stands.
        keyAsset = RoadStyleSetting.Read(PlayerStore.Current, absent: keyAsset);

        var decoration = keyAsset != 0 ? _splineV2 : _spline;
        if (decoration)
        {
            Instantiate(decoration!, Transform);
        }
    }

    protected override void Update()
    {
        if (!Application.IsDevelopmentBuild || !Input.GetKeyUp(Key.R))
        {
            return;
        }

        foreach (var entry in _titles)
        {
            Destroy(entry);
        }

        _titles = [];
        InitCratePath();
        foreach (var entry in _titles)
        {
            if (entry)
            {
                entry!.GetComponentInChildren<ToggleMeshRenderer>(includeInactive: true)?.EnableMesh();
            }
        }
    }

    /// <summary>The tile's length: the local z scale of the template's first child.</summary>
    public float GetThicknessTitle(GameObject titleTemplate)
    {
        ArgumentNullException.ThrowIfNull(titleTemplate);
        return titleTemplate.Transform.ChildCount > 0 ? titleTemplate.Transform.GetChild(0).LocalScale.Z : 0f;
    }

    /// <summary>The whole build: first row and fixed groups (or the combined row), finish, random row.</summary>
    public void InitCratePath()
    {
        _abandoned = false;
        if (_path is null || !_path.HasPath)
        {
            Abandon($"The road '{Name}' has no path; nothing is laid.");
            return;
        }

        if (titleFixedObstacle is not null)
        {
            CreatePath();
            Continue(CreateFixedObstacle);
        }
        else
        {
            CreatePathWithObstacleWithBonus();
        }

        if (setupFinish)
        {
            Continue(() => SetupTitleFinish(finishBefore));
        }

        if (titleObstacle is not null)
        {
            Continue(CreateRandomObstacle);
        }
    }

    /// <summary>First row: a plain tile in every slot, then the caps.</summary>
    public void CreatePath()
    {
        LayRow(static (_, road) => road.title);
        if (!_abandoned && (attachEndedStart || attachEndedEnd))
        {
            AttachTitleEnded();
        }
    }

    /// <summary>Lays the designed groups over the first row, each after its offset.</summary>
    public void CreateFixedObstacle()
    {
        var groups = titleFixedObstacle ?? [];
        var offsets = titileOffset ?? [];
        var cursor = 0;
        for (var i = 0; i < groups.Count; i++)
        {
            if (i >= offsets.Count)
            {
                Abandon($"The road '{Name}' has {groups.Count} obstacle groups but only {offsets.Count} offsets; the build stops.");
                return;
            }

            cursor += offsets[i];
            if (cursor < 0)
            {
                Abandon($"Obstacle group {i} of the road '{Name}' would start at entry {cursor}; the build stops.");
                return;
            }

            var group = groups[i];
            if (group is null)
            {
                Abandon($"Obstacle group {i} of the road '{Name}' is not set; the build stops.");
                return;
            }

            var tiles = group.GetListTitiles();
            for (var j = 0; j < tiles.Count; j++)
            {
                ReplaceTitle(cursor + j, tiles[j]);
            }

            cursor += tiles.Count;
        }
    }

    /// <summary>One row in which each slot is plain, an obstacle or a bonus, then the caps.</summary>
    public void CreatePathWithObstacleWithBonus()
    {
        LayRow(static (_, road) => road.PickObstacleOrBonus());
        if (!_abandoned && (attachEndedStart || attachEndedEnd))
        {
            AttachTitleEnded();
        }
    }

    /// <summary>A further row over the whole slot grid, plain or obstacle, then the caps again.</summary>
    public void CreateRandomObstacle()
    {
        LayRow(static (_, road) => road.PickObstacle());
        if (!_abandoned && (attachEndedStart || attachEndedEnd))
        {
            AttachTitleEnded();
        }
    }

    /// <summary>Destroys the chosen entry (counted back from the end) and puts the axis-aligned finish tile there.</summary>
    public void SetupTitleFinish(int before)
    {
        var n = _titles.Count;
        if (n == 0)
        {
            Log.Error($"The road '{Name}' has no tile to put the finish on.");
            return;
        }

        var index = before < n ? n + before : n - 1;
        if (index < 0 || index >= n)
        {
            Abandon($"The finish of the road '{Name}' is set {before} from the end, which names no entry of {n}; the build stops.");
            return;
        }

        var replaced = _titles[index];
        if (!replaced)
        {
            Log.Error($"Entry {index} of the road '{Name}' is missing; no finish is placed.");
            return;
        }

        var position = replaced!.Transform.Position;
        Destroy(replaced);
        _titles[index] = null;

        keyAsset = RoadStyleSetting.Read(PlayerStore.Current);
        var hasDecoration = _spline || _splineV2;
        var finish = hasDecoration && keyAsset != 0 ? titleFinishV2 : titleFinish;
        _titles.Add(Place(finish, position, Quaternion.Identity));
    }

    /// <summary>A start cap in front of entry 0 and an end cap a third of a unit past the last entry, as switched on.</summary>
    public void AttachTitleEnded()
    {
        if (_titles.Count == 0)
        {
            Log.Error($"The road '{Name}' has no tile to attach its caps to.");
            return;
        }

        if (attachEndedStart)
        {
            var first = _titles[0];
            if (first)
            {
                _titles.Insert(0, Place(titleEndedStart, first!.Transform.Position, first.Transform.Rotation));
            }
            else
            {
                Log.Error($"Entry 0 of the road '{Name}' is missing; no start cap.");
            }
        }

        if (attachEndedEnd)
        {
            var last = _titles[^1];
            if (last)
            {
                var t = last!.Transform;
                _titles.Add(Place(titleEndedEnd, t.Position + (t.Forward * (1f / 3f)), t.Rotation));
            }
            else
            {
                Log.Error($"The last entry of the road '{Name}' is missing; no end cap.");
            }
        }
    }

    /// <summary>Swaps one entry for a new tile at its place; an index past the list is logged and skipped.</summary>
    public void ReplaceTitle(int indexTitle, GameObject? titleToReplace)
    {
        if (indexTitle < 0 || indexTitle >= _titles.Count)
        {
            Log.Error($"{indexTitle}   {titleToReplace?.Name ?? "null"}");
            return;
        }

        var old = _titles[indexTitle];
        if (!old)
        {
            Log.Error($"Entry {indexTitle} of the road '{Name}' is missing; it cannot be replaced.");
            return;
        }

        var position = old!.Transform.Position;
        var rotation = old.Transform.Rotation;
        Destroy(old);
        _titles[indexTitle] = Place(titleToReplace, position, rotation);
    }

    /// <summary>Visits the slot grid: the distance is accumulated in single precision, never divided out.</summary>
    private void LayRow(Func<int, CreatorPhysicsRoad, GameObject?> pick)
    {
        if (!title)
        {
            Abandon($"The road '{Name}' has no plain tile; nothing is laid.");
            return;
        }

        var t = GetThicknessTitle(title!);
        if (!(t > 0f) || float.IsInfinity(t))
        {
            Abandon($"The plain tile '{title!.Name}' of the road '{Name}' has no length (its first child's z scale is {t}); nothing is laid.");
            return;
        }

        var length = _path!.Length;
        var end = length - t;
        var d = 0f;
        for (var k = 0; d < end; k++)
        {
            var template = pick(k, this);
            if (_abandoned)
            {
                return;
            }

            var at = (t / 2f) + d;
            _titles.Add(Place(template, _path.GetPointAtDistance(at), _path.GetRotationAtDistance(at)));
            d += t;
        }
    }

    private GameObject? PickObstacleOrBonus()
    {
        var r = GameRandom.Range(0f, 100f);
        if (!(r < percentObstacle + percentBonus))
        {
            return title;
        }

        var candidates = r < percentObstacle ? titleObstacle : titleBonus;
        if (candidates is null)
        {
            Abandon($"The road '{Name}' drew {(r < percentObstacle ? "an obstacle" : "a bonus")} but has no such list; the build stops.");
            return null;
        }

        return candidates.Count > 0 ? candidates[GameRandom.Range(0, candidates.Count)] : title;
    }

    private GameObject? PickObstacle()
    {
        var r = GameRandom.Range(0f, 100f);
        return r < percentObstacle && titleObstacle is { Count: > 0 } list
            ? list[GameRandom.Range(0, list.Count)]
            : title;
    }

    private GameObject? Place(GameObject? template, Vector3 position, Quaternion rotation)
    {
        if (!template)
        {
            Log.Error($"A tile template of the road '{Name}' is not set; its entry stays empty.");
            return null;
        }

        return Instantiate(template!, position, rotation, Transform);
    }

    private void Continue(Action step)
    {
        if (!_abandoned)
        {
            step();
        }
    }

    private void Abandon(string message)
    {
        Log.Error(message);
        _abandoned = true;
    }
}
