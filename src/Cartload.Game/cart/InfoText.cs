using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace CartGame;

/// <summary>A world-space label (on a world-space canvas) that shows a level's name.</summary>
public sealed class InfoText : Behaviour
{
    /// <summary>The label; the one on this object when not set.</summary>
    public Text? text;

    public void ShowText(string textShow)
    {
        text ??= GetComponentInChildren<Text>(includeInactive: true);
        if (text)
        {
            text!.Value = textShow;
        }
    }
}
