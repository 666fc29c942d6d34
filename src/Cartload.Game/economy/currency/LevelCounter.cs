/*
 * Keeps a label in step with the saved count of completed levels, subscribing in Awake and
 * unsubscribing in OnDestroy.
 */
using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>Shows the number of the level being played ("LEVEL " and completed levels + 1), from creation on.</summary>
public class LevelCounter : Behaviour
{
    public Text? text;

    [NonSerialized] private Action<int>? _onChanged;

    protected override void Awake()
    {
        _onChanged = Show;
        Saves.LevelComplete.OnChanged += _onChanged;
        Show(Saves.LevelComplete.Value);
    }

    protected override void OnDestroy()
    {
        if (_onChanged is not null)
        {
            Saves.LevelComplete.OnChanged -= _onChanged;
        }
    }

    private void Show(int completed)
    {
        if (text)
        {
            // The level in play is one past those completed: 0 gives LEVEL 1, and 4 gives LEVEL 5.
            text!.Value = "LEVEL " + (completed + 1).ToString(CultureInfo.InvariantCulture);
        }
    }
}
