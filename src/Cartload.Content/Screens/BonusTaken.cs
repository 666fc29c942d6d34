using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Ui;
using Varnholt;

namespace Cartload.Content.Screens;

/// <summary>
/// Answers a press of a coin bonus where the player looks: the coins fly to the counter and, when
/// there is one, the earned line shows what the bonus brought the total to.
/// </summary>
public class BonusTaken : Behaviour
{
    public AddRewardedCoinsButton? _bonus;
    public Text? _earned;
    public ParticleSystem? _coins;

    public void OnClick()
    {
        if (_earned is { IsAlive: true } earned && _bonus is { IsAlive: true } bonus)
        {
            earned.Value = bonus.RewardedCoinsForButton.ToString(CultureInfo.InvariantCulture);
        }

        _coins?.Play();
    }
}
