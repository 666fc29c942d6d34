using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;

namespace Modules.ActionData;

/// <summary>
/// The fade shared by the fade steps: each end of frame the timer grows by the frame's time and the
/// value moves linearly from start to end; once past the duration it sits at the end and the step
/// ends a frame later. So the first value seen is already one frame along.
/// </summary>
internal static class Fade
{
    public static IEnumerator Run(float start, float end, float time, Action<float> apply)
    {
        var timer = 0f;
        do
        {
            timer += Time.FrameDeltaTime;
            var fraction = time > 0f ? Math.Clamp(timer / time, 0f, 1f) : 1f;
            apply(start + ((end - start) * fraction));
            yield return WaitForEndOfFrame.Instance;
        }
        while (timer <= time && time > 0f);

        yield return null;
    }
}
