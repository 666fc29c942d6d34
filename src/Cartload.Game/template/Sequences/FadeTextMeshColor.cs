using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Modules.ActionData;

/// <summary>Fades a text's alpha; its red, green and blue stay as they were when the fade began.</summary>
[Serializable]
public sealed class FadeTextMeshColor : ISequence
{
    public Text? _text;

    public float _start;

    public float _end;

    public float _time;

    public void Init()
    {
    }

    public IEnumerator Do()
    {
        var text = _text;
        if (!text)
        {
            Log.Error("FadeTextMeshColor: no text is set; the step is skipped.");
            return Fade.Run(_start, _end, 0f, static _ => { });
        }

        var colour = text!.Color;
        return Fade.Run(_start, _end, _time, a => text.Color = colour.WithAlpha(a));
    }
}
