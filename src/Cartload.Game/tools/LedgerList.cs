/*
 * Turns the latest ledger entries into one text, a line per entry with signed amount, noun and
 * reason, or a fixed sentence when there are none.
 */
using System.Globalization;
using System.Text;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>The short in-game list of the last changes of coins, keys and boxes, newest first, filled each time it is shown.</summary>
public class LedgerList : Behaviour
{
    public int _howMany = 10;

    public Text? _lines;

    protected override void OnEnable()
    {
        if (_lines is not { IsAlive: true } text)
        {
            return;
        }

        var latest = EconomyLedger.Latest(_howMany);
        if (latest.Count == 0)
        {
            text.Value = "Nothing earned or spent yet.";
            return;
        }

        var list = new StringBuilder();
        foreach (var entry in latest)
        {
            // The three format sections cover positive, negative and zero: 5 becomes "+5", -3
            // stays "-3" and 0 has no sign.
            list.Append(entry.Delta.ToString("+0;-0;0", CultureInfo.InvariantCulture))
                .Append(' ')
                .Append(Noun(entry.Value, entry.Delta))
                .Append("   ")
                .AppendLine(entry.Reason);
        }

        text.Value = list.ToString().TrimEnd();
    }

    private static string Noun(string value, int delta)
    {
        // The sign is ignored, so -1 also reads "coin", while 0 takes the plural. An unlisted key
        // is shown as it is.
        var one = Math.Abs(delta) == 1;
        return value switch
        {
            Saves.SoftCurrencyKey => one ? "coin" : "coins",
            Saves.ChestKey => one ? "key" : "keys",
            Saves.BoxCollectedKey => one ? "box" : "boxes",
            _ => value,
        };
    }
}
