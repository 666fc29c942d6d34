using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Modules.UI;

/// <summary>
/// The panel manager: keeps the stack of panels that lead to the current one, shows only the top,
/// brings back the one below on request, and builds panels from templates on demand.
/// </summary>
public class UI : Behaviour
{
    /// <summary>Panel opened at start (scene configuration).</summary>
    public int _initPanelId;

    /// <summary>The panels placed on the canvas, each with an <see cref="IPanel"/> (scene configuration).</summary>
    public GameObject[] _canvasPanels = [];

    /// <summary>Templates of panels built on their first open (scene configuration).</summary>
    public GameObject[] _templatePanels = [];

    [NonSerialized] private Canvas? _canvas;
    [NonSerialized] private Stack<IPanel> _stack = new();
    [NonSerialized] private List<IPanel> _panels = [];

    // Panels whose hide routine is running, so that a second request neither hides nor destroys twice.
    [NonSerialized] private List<IPanel> _hiding = [];

    /// <summary>Raised after every open with the requested identifier, whether a panel was found or not.</summary>
    public event Action<int>? OnPanelChanged;

    /// <summary>The manager of the run; null until the first one is created.</summary>
    public static UI? Instance { get; private set; }

    /// <summary>Identifier of the top of the stack; -1 when the stack is empty.</summary>
    public int CurrentPanelId => _stack.Count > 0 ? _stack.Peek().Id : -1;

    /// <summary>Opens a panel: hides the current one, cuts the stack back to the panel if it is already on it, shows it with the data.</summary>
    public void Open(int id, IDataProvider? dataProvider = null)
    {
        RequestHideOfTop(id);

        var panel = TakeFromStack(id) ?? FindKnown(id);

        if (panel is null)
        {
            panel = Build(id);
            if (panel is not null)
            {
                RequestHideOfTop(id);
                _panels.Add(panel);
            }
        }

        if (panel is not null)
        {
            _stack.Push(panel);
            Present(panel, dataProvider);
        }

        OnPanelChanged?.Invoke(id);
    }

    public void Open(PanelId id, IDataProvider? dataProvider = null) => Open((int)id, dataProvider);

    /// <summary>Opens the nearest panel below the current one with another identifier; with none, nothing happens.</summary>
    public void Back()
    {
        var current = CurrentPanelId;
        foreach (var panel in _stack)
        {
            if (panel.Id != current)
            {
                Open(panel.Id, null);
                return;
            }
        }
    }

    /// <summary>Builds and shows an unmanaged copy of the template panel: not stacked, never hidden by later opens.</summary>
    public void CreateSinglePanel(int id, IDataProvider? dataProvider = null)
    {
        var panel = Build(id);
        if (panel is not null)
        {
            Present(panel, dataProvider);
        }
    }

    public void CreateSinglePanel(PanelId id, IDataProvider? dataProvider = null) => CreateSinglePanel((int)id, dataProvider);

    /// <summary>The first canvas panel object with that identifier, or null.</summary>
    public GameObject? GetPanel(int panelID)
    {
        foreach (var go in _canvasPanels)
        {
            if (go && go.GetComponent<IPanel>() is { } panel && panel.Id == panelID)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>Identifiers on the stack, bottom first.</summary>
    internal int[] StackIds()
    {
        var ids = new int[_stack.Count];
        var i = ids.Length;
        foreach (var panel in _stack)
        {
            ids[--i] = panel.Id;
        }

        return ids;
    }

    internal static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (!Instance)
        {
            Instance = this;
        }
        else
        {
            // A later duplicate must not open panels of its own on the way out.
            Destroy(GameObject);
            return;
        }

        SceneManager.DontDestroyOnLoad(GameObject);
        _canvas = GetComponent<Canvas>();
        _stack = new Stack<IPanel>();
        _panels = [];
        foreach (var go in _canvasPanels)
        {
            if (go && go.GetComponent<IPanel>() is { } panel)
            {
                _panels.Add(panel);
            }
        }

        Open(_initPanelId, null);
    }

    protected override void OnDisable() => _hiding.Clear();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void RequestHideOfTop(int id)
    {
        if (_stack.Count > 0 && _stack.Peek().Id != id)
        {
            StartCoroutine(HideRoutine(_stack.Peek()));
        }
    }

    private IPanel? FindKnown(int id)
    {
        foreach (var panel in _panels)
        {
            if (panel.Id == id)
            {
                return panel;
            }
        }

        return null;
    }

    private bool StackHolds(int id)
    {
        foreach (var panel in _stack)
        {
            if (panel.Id == id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Pops down to the nearest stacked panel with the identifier and takes it. A panel that has
    /// left <see cref="_panels"/> was handed to destruction by its hide, so it is dropped and built anew.
    /// </summary>
    private IPanel? TakeFromStack(int id)
    {
        if (!StackHolds(id))
        {
            return null;
        }

        while (_stack.Count > 0)
        {
            var panel = _stack.Pop();
            if (panel.Id == id)
            {
                return _panels.Contains(panel) ? panel : null;
            }
        }

        return null;
    }

    private IPanel? Build(int id)
    {
        foreach (var template in _templatePanels)
        {
            if (!template || template.GetComponent<IPanel>() is not { } source || source.Id != id)
            {
                continue;
            }

            var parent = _canvas ? _canvas!.Transform : Transform;
            var copy = Instantiate(template, parent);
            return copy.GetComponent<IPanel>();
        }

        return null;
    }

    private void Present(IPanel panel, IDataProvider? dataProvider)
    {
        var go = ObjectOf(panel);
        if (go && !go!.ActiveSelf)
        {
            go.SetActive(true);
        }

        if (dataProvider is not null)
        {
            panel.GetComponent<IDataConsumer>()?.SetData(dataProvider);
        }

        StartCoroutine(panel.Show());
    }

    private IEnumerator HideRoutine(IPanel panel)
    {
        var go = ObjectOf(panel);
        if (!go || !go!.ActiveSelf || _hiding.Contains(panel))
        {
            yield break;
        }

        var destroyable = panel.GetComponent<IDestroyable>();
        if (destroyable is not null)
        {
            _panels.Remove(panel);
        }

        _hiding.Add(panel);
        yield return panel.Hide();
        _hiding.Remove(panel);

        if (destroyable is not null)
        {
            destroyable.Destroy();
            if (go)
            {
                Destroy(go);
            }
        }
    }

    private static GameObject? ObjectOf(IPanel panel) => panel.GetComponent<Transform>()?.GameObject;
}
