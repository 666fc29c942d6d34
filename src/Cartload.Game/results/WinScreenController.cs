using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Cartload.Engine.Ui;
using Modules.ActionData;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// The template's win screen: with fewer than three keys the gift branch (its presentation plays and
/// the continue button appears after a pause), otherwise the chest-room branch with its own buttons.
/// </summary>
public class WinScreenController : Behaviour
{
    public const string NEXT_LEVEL = "NEXT LEVEL";

    public const int KEYS_FOR_CHEST_ROOM = 3;

    /// <summary>The continue button (group "Common").</summary>
    public Button? playButton;

    /// <summary>Seconds before the continue button shows on the gift branch; default 3.</summary>
    public float _pausePlayButton = 3f;

    public GameObject? _bonusLevelButton;

    public Text? playButtonText;

    /// <summary>Group "Gift".</summary>
    public GameObject? giftRoot;

    /// <summary>Group "Bonus Level".</summary>
    public GameObject? bonusLevelRoot;

    /// <summary>Group "Chest Room".</summary>
    public GameObject? chestRoomRoot;

    public Button? openChestRoomButton;

    /// <summary>The branch chosen at the last showing.</summary>
    public LevelCompleteReward reward;

    public WinScreenGiftComponent? _giftComponent;

    protected override void OnEnable()
    {
        SetActive(playButton ? playButton!.GameObject : null, false);
        SetActive(_bonusLevelButton, false);

        var keys = Saves.ChestKeys.Value;
        reward = keys < KEYS_FOR_CHEST_ROOM ? LevelCompleteReward.Gift : LevelCompleteReward.ChestRoom;
        SetActive(giftRoot, keys < KEYS_FOR_CHEST_ROOM);
        SetActive(bonusLevelRoot, false);
        SetActive(chestRoomRoot, reward == LevelCompleteReward.ChestRoom);

        if (reward == LevelCompleteReward.ChestRoom)
        {
            SetCaption();
            return;
        }

        // The gift's presentation runs on this screen, so hiding the screen stops it with the pause.
        if (_giftComponent)
        {
            StartCoroutine(SequencePlayer.Play(_giftComponent!._showGiftSequences));
        }

        SetCaption();
        StartCoroutine(ShowPlayButtonLater());
    }

    private IEnumerator ShowPlayButtonLater()
    {
        yield return new WaitForSeconds(_pausePlayButton);
        SetActive(playButton ? playButton!.GameObject : null, true);
    }

    private void SetCaption()
    {
        if (playButtonText)
        {
            playButtonText!.Value = NEXT_LEVEL;
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go)
        {
            go!.SetActive(active);
        }
    }
}
