using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Varnholt;

/// <summary>Shows the next background picture on its first frame, so every level start looks a little different.</summary>
public sealed class BackGround : Behaviour
{
    public Image? image;

    public BackGroundScriptable? backGrounds;

    protected override void Start()
    {
        if (image is { IsAlive: true } shown && backGrounds is not null && backGrounds.GetBackGround() is { } picture)
        {
            shown.Sprite = picture;
        }
    }
}
