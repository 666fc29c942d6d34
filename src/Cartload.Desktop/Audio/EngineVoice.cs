namespace Cartload.Desktop.Audio;

/// <summary>
/// The cart's running sound, made sample by sample as the window asks for it: a low, round hum whose
/// pitch and level follow the throttle and speed (a few soft harmonics and a slow "putt" of the
/// cylinders), and under it the wheels' rumble, dark noise that swells on rough road. Levels and
/// pitch glide to their targets, so a sudden change never clicks. Allocates nothing.
/// </summary>
internal sealed class EngineVoice
{
    private const float BaseHz = 52f;

    private readonly Random _noise = new(11);
    private float _phase;
    private float _puttPhase;
    private float _level;
    private float _pitch = 1f;
    private float _rumble;
    private float _n1;
    private float _n2;

    /// <summary>Wanted hum level in [0, 1].</summary>
    public float TargetLevel { get; set; }

    /// <summary>Wanted pitch, 1 at idle.</summary>
    public float TargetPitch { get; set; } = 1f;

    /// <summary>Wanted rumble level in [0, 1].</summary>
    public float TargetRumble { get; set; }

    /// <summary>Whether anything is still sounding or about to.</summary>
    public bool IsAudible => _level > 1e-4f || _rumble > 1e-4f || TargetLevel > 0f || TargetRumble > 0f;

    /// <summary>Falls silent at once (the sound switch went off).</summary>
    public void Silence()
    {
        TargetLevel = 0f;
        TargetRumble = 0f;
        _level = 0f;
        _rumble = 0f;
    }

    /// <summary>Fills <paramref name="into"/> with the next mono samples at <see cref="Synth.Rate"/>, in [-1, 1].</summary>
    public void Render(Span<float> into)
    {
        // About 60 ms to reach a new level: smooth, yet the engine answers the lever at once.
        const float glide = 1f / (0.06f * Synth.Rate);
        for (var i = 0; i < into.Length; i++)
        {
            _level += (TargetLevel - _level) * glide;
            _pitch += (TargetPitch - _pitch) * glide;
            _rumble += (TargetRumble - _rumble) * glide;

            var f = BaseHz * _pitch;
            _phase += MathF.Tau * f / Synth.Rate;
            if (_phase > MathF.Tau)
            {
                _phase -= MathF.Tau;
            }

            _puttPhase += MathF.Tau * f * 0.5f / Synth.Rate;
            if (_puttPhase > MathF.Tau)
            {
                _puttPhase -= MathF.Tau;
            }

            var hum = MathF.Sin(_phase) + (0.45f * MathF.Sin(2f * _phase)) + (0.2f * MathF.Sin(3f * _phase)) + (0.08f * MathF.Sin(5f * _phase));
            var putt = 0.75f + (0.25f * MathF.Sin(_puttPhase));
            var x = (float)((_noise.NextDouble() * 2.0) - 1.0);
            _n1 += 0.04f * (x - _n1);
            _n2 += 0.04f * (_n1 - _n2);
            into[i] = (0.32f * _level * hum * putt) + (_rumble * 3.2f * _n2);
        }
    }
}
