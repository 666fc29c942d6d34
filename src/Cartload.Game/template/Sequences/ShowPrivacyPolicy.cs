using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Varnholt;

namespace Modules.ActionData;

/// <summary>Holds the list until the privacy policy is accepted; shows the consent window first when it is not.</summary>
[Serializable]
public sealed class ShowPrivacyPolicy : ISequence
{
    public PrivacyPolicyComponent? _privacyPolicy;

    private static bool Accepted => Saves.Saves.PrivacyPolicy.Value == 1;

    public void Init()
    {
        if (Accepted)
        {
            return;
        }

        if (_privacyPolicy)
        {
            _privacyPolicy!.Show();
        }
        else
        {
            Log.Error("ShowPrivacyPolicy: no consent window is set; the step is skipped.");
        }
    }

    public IEnumerator Do()
    {
        // Without a window nobody could ever accept, so a missing one skips the step instead of hanging start-up.
        if (Accepted || !_privacyPolicy)
        {
            yield return null;
            yield break;
        }

        yield return new WaitUntil(static () => Accepted);
    }
}
