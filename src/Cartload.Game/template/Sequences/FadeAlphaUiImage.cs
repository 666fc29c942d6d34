using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Modules.ActionData;

/// <summary>Fades an image's alpha; its red, green and blue stay as they were when the fade began.</summary>
[Serializable]
public sealed class FadeAlphaUiImage : ISequence
{
    public Image? _image;

    public float _start;

    public float _end;

    public float _time;

    public void Init()
    {
    }

    public IEnumerator Do()
    {
        var image = _image;
        if (!image)
        {
            Log.Error("FadeAlphaUiImage: no image is set; the step is skipped.");
            return Fade.Run(_start, _end, 0f, static _ => { });
        }

        var colour = image!.Color;
        return Fade.Run(_start, _end, _time, a => image.Color = colour.WithAlpha(a));
    }
}
