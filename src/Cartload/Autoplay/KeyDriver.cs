using Cartload.Engine.Core;

namespace Cartload.Autoplay;

/// <summary>
/// Works the throttle lever with the keyboard only, as a player would: the step keys for a throttle
/// that has one or to slow down hard, W and S held to ramp towards any other, each decision reaching the keys
/// <see cref="REACTION_SECONDS"/> after it was made. The keys go into the input snapshot the window
/// would write.
/// </summary>
public sealed class KeyDriver
{
    /// <summary>Seconds from seeing the lever and the road to the finger acting on it.</summary>
    public const float REACTION_SECONDS = 0.15f;

    /// <summary>Seconds of road a keyboard player looks ahead beyond a finger on the lever: the reaction and a slower lever.</summary>
    public const float LOOK_AHEAD_SECONDS = REACTION_SECONDS + 0.1f;

    // Close enough: a ramp stops within one frame's travel of the wanted throttle.
    private const float Tolerance = 0.03f;

    private const float SlowDownJump = 0.2f;

    private static readonly Key[] Throttle = [Key.W, Key.S, Key.Alpha0, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5];

    private readonly Queue<(float Time, Key Key)> _decided = new(16);
    private Key _held;

    /// <summary>The key the finger is on now; <see cref="Key.None"/> for none.</summary>
    public Key Held => _held;

    /// <summary>
    /// Decides at game time <paramref name="now"/>, seeing the lever at <paramref name="lever"/> and
    /// wanting <paramref name="target"/>, and writes the key due now into the coming frame's input.
    /// </summary>
    public void Drive(float now, float lever, float target)
    {
        _decided.Enqueue((now, Choose(now, lever, target)));
        while (_decided.Count > 0 && _decided.Peek().Time <= now - REACTION_SECONDS + 1e-4f)
        {
            _held = _decided.Dequeue().Key;
        }

        Write(_held);
    }

    /// <summary>Lifts the finger at once and forgets what was decided.</summary>
    public void Release()
    {
        _decided.Clear();
        _held = Key.None;
        Write(Key.None);
    }

    private Key Choose(float now, float lever, float target)
    {
        target = Math.Clamp(target, 0f, 1f);
        var step = MathF.Round(target * 5f);
        if (MathF.Abs((target * 5f) - step) < 0.01f)
        {
            return MathF.Abs(lever - target) > 0.01f ? Key.Alpha0 + (int)step : Key.None;
        }

        // Far too fast: a step key brakes at once, where S would take a while.
        if (lever - target > SlowDownJump && _held != Key.S)
        {
            return Key.Alpha0 + (int)step;
        }

        var error = target - (lever + StillComing(now));
        return error > Tolerance ? Key.W : error < -Tolerance ? Key.S : Key.None;
    }

    /// <summary>How far the ramps already decided will move the lever before this decision reaches the keys.</summary>
    private float StillComing(float now)
    {
        var travel = 0f;
        var from = now;
        var key = _held;
        foreach (var (time, next) in _decided)
        {
            var at = time + REACTION_SECONDS;
            travel += Ramp(key) * (at - from);
            from = at;
            key = next;
        }

        travel += Ramp(key) * (now + REACTION_SECONDS - from);
        return travel / CartGame.GameInput.KEY_FULL_TRAVEL_SECONDS;
    }

    private static float Ramp(Key key) => key == Key.W ? 1f : key == Key.S ? -1f : 0f;

    private static void Write(Key held)
    {
        var next = Input.Next;
        foreach (var k in Throttle)
        {
            next.SetKey(k, k == held);
        }

        Input.Next = next;
    }
}
