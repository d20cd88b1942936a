/*
 * Runs left and right through the same recursive filter, where each output depends on the current
 * input and the last two inputs and outputs. Process redesigns the coefficients when the cutoff or
 * rate differs from the stored pair, and keeps the history between calls so that chunks join
 * smoothly. An open cutoff leaves the samples untouched.
 */
namespace Hollowmere.Engine.Audio;

/// <summary>A stereo two-pole low-pass (a Butterworth biquad) applied in place to interleaved samples.</summary>
internal sealed class LowPassFilter
{
    public const float OPEN_CUTOFF = 20000f;

    private float _b0, _b1, _b2, _a1, _a2;
    private float _cutoff = -1f;
    private int _rate;
    private float _x1L, _x2L, _y1L, _y2L, _x1R, _x2R, _y1R, _y2R;

    /// <summary>
    /// The second test keeps the design below half the sample rate; at 22050 Hz, anything above
    /// about 10804 Hz counts as open.
    /// </summary>
    public static bool IsOpen(float cutoff, int sampleRate) => cutoff >= OPEN_CUTOFF || cutoff >= sampleRate * 0.49f;

    public void Process(Span<float> stereo, float cutoff, int sampleRate)
    {
        if (IsOpen(cutoff, sampleRate))
        {
            // Drops the history, so stale samples do not leak in when filtering resumes.
            Reset();
            return;
        }
        if (cutoff != _cutoff || sampleRate != _rate) Design(MathF.Max(10f, cutoff), sampleRate);
        for (int i = 0; i < stereo.Length; i += 2)
        {
            float xl = stereo[i], xr = stereo[i + 1];
            float yl = _b0 * xl + _b1 * _x1L + _b2 * _x2L - _a1 * _y1L - _a2 * _y2L;
            float yr = _b0 * xr + _b1 * _x1R + _b2 * _x2R - _a1 * _y1R - _a2 * _y2R;
            _x2L = _x1L; _x1L = xl; _y2L = _y1L; _y1L = yl;
            _x2R = _x1R; _x1R = xr; _y2R = _y1R; _y1R = yr;
            stereo[i] = yl;
            stereo[i + 1] = yr;
        }
    }

    /// <summary>
    /// Dividing by a0 here spares Process a division per sample. The b terms add up to 1 + a1 + a2,
    /// so a steady level passes at gain 1.
    /// </summary>
    private void Design(float cutoff, int rate)
    {
        _cutoff = cutoff;
        _rate = rate;
        float w0 = 2f * MathF.PI * cutoff / rate;
        float cos = MathF.Cos(w0), alpha = MathF.Sin(w0) / (2f * 0.70710677f);
        float a0 = 1f + alpha;
        _b0 = (1f - cos) / 2f / a0;
        _b1 = (1f - cos) / a0;
        _b2 = _b0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    private void Reset()
    {
        _x1L = _x2L = _y1L = _y2L = _x1R = _x2R = _y1R = _y2R = 0f;
    }
}
