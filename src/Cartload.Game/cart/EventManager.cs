using Cartload.Engine.Core;

namespace CartGame;

/// <summary>
/// The gameplay bus: string-named channels whose listeners run synchronously, in subscription
/// order, inside the emitter's call. One lives in the start-up scene and survives every load; a
/// later duplicate removes its own object at once.
/// </summary>
public sealed class EventManager : Behaviour
{
    private static EventManager? _instance;

    // Entries stay for the whole run, even once their last listener has left.
    [NonSerialized] private Dictionary<string, EventObject> _events = new(StringComparer.Ordinal);

    /// <summary>The bus; throws <see cref="MissingEventManagerExeption"/> when none exists.</summary>
    public static EventManager Instance => _instance ? _instance! : throw new MissingEventManagerExeption();

    public static void StartListening(string eventName, Action<object?> listener)
    {
        var events = Instance._events;
        if (!events.TryGetValue(eventName, out var list))
        {
            list = new EventObject();
            events.Add(eventName, list);
        }

        list.AddListener(listener);
    }

    /// <summary>Quiet when there is no bus, so components torn down after it cannot fail.</summary>
    public static void StopListening(string eventName, Action<object?> listener)
    {
        if (!_instance)
        {
            return;
        }

        if (_instance!._events.TryGetValue(eventName, out var list))
        {
            list.RemoveListener(listener);
        }
    }

    public static void EmitEvent(string eventName, object? data)
    {
        if (Instance._events.TryGetValue(eventName, out var list))
        {
            list.Invoke(data);
        }
    }

    protected override void Awake()
    {
        if (_instance)
        {
            DestroyImmediate(GameObject);
            return;
        }

        _instance = this;
        SceneManager.DontDestroyOnLoad(GameObject);
        _events = new Dictionary<string, EventObject>(StringComparer.Ordinal);
    }

    internal static void ResetStatics() => _instance = null;
}
