using Cartload.Engine.Core;
using Varnholt;

namespace CartGame;

/// <summary>Shows the throttle lever and binds it to the cart when the run starts; hides it on either outcome.</summary>
public sealed class SliderToMove : Behaviour
{
    /// <summary>The lever's object; a <see cref="GameInput"/> sits on it or below it.</summary>
    public GameObject? _leverObject;

    [NonSerialized] private GameEvents? _hub;

    protected override void Start()
    {
        if (!GameEvents.Instance)
        {
            Log.Warning("SliderToMove needs the game-flow hub; the lever stays as placed.");
            return;
        }

        _hub = GameEvents.Instance;
        _hub!.OnGameStart += ShowSlider;
        _hub.OnPlayerLost += HideSlider;
        _hub.OnGameWin += HideSlider;
    }

    protected override void OnDestroy()
    {
        if (_hub is null)
        {
            return;
        }

        _hub.OnGameStart -= ShowSlider;
        _hub.OnPlayerLost -= HideSlider;
        _hub.OnGameWin -= HideSlider;
        _hub = null;
    }

    private void ShowSlider()
    {
        if (!_leverObject)
        {
            return;
        }

        _leverObject!.SetActive(true);
        var cart = GameObject.FindObjectOfType<Cart>();
        var lever = _leverObject.GetComponentInChildren<GameInput>();
        if (cart is not null && lever is not null)
        {
            cart.InitSlider(lever);
        }
    }

    private void HideSlider()
    {
        if (_leverObject)
        {
            _leverObject!.SetActive(false);
        }
    }
}
