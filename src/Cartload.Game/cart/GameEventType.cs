namespace CartGame;

/// <summary>The names of the gameplay bus channels; each value equals its own name.</summary>
public static class GameEventType
{
    public const string LOAD_NEXT_LEVEL = "LOAD_NEXT_LEVEL";
    public const string CAMERA_UNHOOK = "CAMERA_UNHOOK";
    public const string CHANGE_STYLE = "CHANGE_STYLE";
    public const string CREATE_LOAD = "CREATE_LOAD";
    public const string DONE_LOADING_CART = "DONE_LOADING_CART";
    public const string DESTROY_LOAD = "DESTROY_LOAD";

    /// <summary>Payload: the level number, a boxed int.</summary>
    public const string DID_CREATE_LEVEL = "DID_CREATE_LEVEL";

    /// <summary>Payload: the cart's transform.</summary>
    public const string DID_CREATE_PLAYER = "DID_CREATE_PLAYER";

    // Declared for the road builder; nothing sends it.
    public const string CREATE_PHYSICSROAD = "CREATE_PHYSICSROAD";
    public const string PLAYER_FINISHED = "PLAYER_FINISHED";

    /// <summary>Payload: a boxed int to show. Nothing in the game sends it yet.</summary>
    public const string REDRAW_LOAD_COUNTER = "REDRAW_LOAD_COUNTER";
    public const string GET_KEY_ON_MAP = "GET_KEY_ON_MAP";
    public const string GET_CHEST_ON_MAP = "GET_CHEST_ON_MAP";
    public const string WIN = "WIN";
    public const string DEFEAT = "DEFEAT";

    // Not an event: the same string keys the stored road style.
    public const string KEY_ASSET = RoadStyleSetting.KEY_ASSET;
}
