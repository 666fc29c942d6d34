using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Cartload.Engine.Ui;
using Modules.Saves;
using Modules.Store;

namespace Varnholt;

/// <summary>
/// The box's reward, drawn when the reward display is shown: the first box that can give a skin
/// gives one, later boxes a skin by chance, every other box coins with the x5 offer.
/// </summary>
public class BoxRewardRandomize : Behaviour
{
    /// <summary>Seconds before the plain coins can be taken without the offer.</summary>
    private const float NoThanksDelay = 3f;

    public GameObject? _skinReward;

    public Image? _skinPreview;

    /// <summary>The skins a box may give (the first page); none locked makes every box a coin box.</summary>
    public StorePageSettings? _skins;

    /// <summary>Percent: a later box gives a skin when r (0 to 99) is at or below it.</summary>
    public int _skinChance = 30;

    public GameObject? _starReward;

    public BoxRewardMultiplyButton? _multiplyButton;

    public BoxPanelCloseButton? _noThanksButton;

    public BoxPanelCloseButton? _continueButton;

    public bool EvalGiftRandom(out IItemSettings? skin)
    {
        skin = null;
        if (Saves.SkinsFromGift.Value > 0 && GameRandom.Range(0, 100) > _skinChance)
        {
            return false;
        }

        var locked = new List<IItemSettings>();
        foreach (var s in _skins?.FirstPageItems ?? [])
        {
            if (s is not null && Saves.StoreItem(s).IsLocked)
            {
                locked.Add(s);
            }
        }

        if (locked.Count == 0)
        {
            return false;
        }

        skin = locked[GameRandom.Range(0, locked.Count)];
        return true;
    }

    public IEnumerator ShowButtonDelay()
    {
        yield return new WaitForSeconds(NoThanksDelay);
        var continueShown = _continueButton && _continueButton!.GameObject.ActiveSelf;
        var offerShown = _multiplyButton && _multiplyButton!.GameObject.ActiveSelf;
        if (!continueShown && offerShown)
        {
            _noThanksButton?.GameObject.SetActive(true);
        }
    }

    protected override void OnEnable()
    {
        // The skin prize is one commit with the box it came from and the first sight of the skins it was drawn from.
        using var commit = Saves.OneCommit();
        if (EvalGiftRandom(out var skin))
        {
            BoxPanelController.ConsumeWithPrize();
            Saves.SkinsFromGift.Add(1);
            _skinReward?.SetActive(true);
            Saves.StoreItem(skin!).IsLocked = false;
            Saves.SelectedStoreItem.Value = skin!.Id;
            if (_skinPreview)
            {
                _skinPreview!.Sprite = skin.Sprite;
            }

            if (_continueButton)
            {
                _continueButton!.pendingReward = 0;
                _continueButton.GameObject.SetActive(true);
            }

            return;
        }

        _multiplyButton?.Init();
        _starReward?.SetActive(true);
        _multiplyButton?.GameObject.SetActive(true);
        _ = StartCoroutine(ShowButtonDelay());
    }

    protected override void OnDisable()
    {
        _skinReward?.SetActive(false);
        _starReward?.SetActive(false);
        if (_noThanksButton)
        {
            _noThanksButton!.pendingReward = 0;
        }

        if (_continueButton)
        {
            _continueButton!.pendingReward = 0;
        }
    }
}
