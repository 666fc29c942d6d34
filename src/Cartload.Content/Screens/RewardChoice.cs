using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Varnholt;

namespace Cartload.Content.Screens;

/// <summary>
/// Sets the win panel's choice up afresh at each showing: the rewarded-coins button is offered, and
/// the decline ("no thanks") appears only after the template's delay. The coin button hides itself
/// when pressed, and the panel object is reused for every level, so without this the second win
/// would open with no reward button at all.
/// </summary>
public class RewardChoice : Behaviour
{
    public GameObject? _rewardButton;

    public GameObject? _noThanksText;

    public GameObject? _continueText;

    public GameObject? _continueButton;

    protected override void OnEnable()
    {
        SetActive(_rewardButton, true);
        SetActive(_noThanksText, true);
        SetActive(_continueText, false);
        SetActive(_continueButton, false);
        StartCoroutine(OfferDecline());
    }

    private IEnumerator OfferDecline()
    {
        yield return new WaitForSeconds(Constants.NoThanksDelay);
        SetActive(_continueButton, true);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go)
        {
            go!.SetActive(active);
        }
    }
}
