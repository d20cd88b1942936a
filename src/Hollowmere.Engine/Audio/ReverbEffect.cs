/*
 * Feeds one scaled sum of left and right into Channel twice, once per side, and adds each result
 * to the dry sample. The delay lines and their positions persist between calls, so the tail rings
 * on across chunks. Build must run before Channel, which Process ensures by comparing the rate. A
 * wet gain of zero or less skips the work and silences the lines.
 */
namespace Hollowmere.Engine.Audio;

/// <summary>
/// A small stereo room reverb in the Schroeder style: four damped comb filters in parallel and two
/// all-pass filters in series per channel, added on top of the dry signal.
/// </summary>
internal sealed class ReverbEffect
{
    private static ReadOnlySpan<int> CombLengths => [1116, 1188, 1277, 1356];
    private static ReadOnlySpan<int> AllPassLengths => [556, 441];
    /// <summary>
    /// Extra length of the right side's lines before scaling, so the two sides ring differently
    /// although they get the same input.
    /// </summary>
    private const int STEREO_SPREAD = 23;
    private const float FEEDBACK = 0.84f;
    private const float DAMP = 0.2f;
    private const float INPUT_GAIN = 0.015f;
    private const float OUTPUT_GAIN = 3f;

    /// <summary>
    /// Indexed by channel * 4 + comb, while the all-pass arrays use channel * 2 + stage. The
    /// entries are null until Build fills them.
    /// </summary>
    private readonly float[][] _combs = new float[8][];
    private readonly int[] _combPos = new int[8];
    private readonly float[] _combStore = new float[8];
    private readonly float[][] _allPasses = new float[4][];
    private readonly int[] _allPassPos = new int[4];
    private int _rate;
    private bool _active;

    public void Process(Span<float> stereo, float wet, int sampleRate)
    {
        if (wet <= 0f)
        {
            if (_active) Clear();
            _active = false;
            return;
        }
        if (_rate != sampleRate) Build(sampleRate);
        _active = true;
        for (int i = 0; i < stereo.Length; i += 2)
        {
            float input = (stereo[i] + stereo[i + 1]) * INPUT_GAIN;
            stereo[i] += Channel(0, input) * wet * OUTPUT_GAIN;
            stereo[i + 1] += Channel(1, input) * wet * OUTPUT_GAIN;
        }
    }

    private float Channel(int ch, float input)
    {
        float sum = 0f;
        for (int c = 0; c < 4; c++)
        {
            int k = ch * 4 + c;
            var buf = _combs[k];
            float output = buf[_combPos[k]];
            // Feeds back 0.8 of the new output plus 0.2 of the previous stored value, so high
            // frequencies die away sooner than low ones.
            _combStore[k] = output * (1f - DAMP) + _combStore[k] * DAMP;
            buf[_combPos[k]] = input + _combStore[k] * FEEDBACK;
            if (++_combPos[k] == buf.Length) _combPos[k] = 0;
            sum += output;
        }
        for (int a = 0; a < 2; a++)
        {
            int k = ch * 2 + a;
            var buf = _allPasses[k];
            float stored = buf[_allPassPos[k]];
            float output = stored - sum;
            buf[_allPassPos[k]] = sum + stored * 0.5f;
            if (++_allPassPos[k] == buf.Length) _allPassPos[k] = 0;
            sum = output;
        }
        return sum;
    }

    /// <summary>
    /// Scales the lengths by rate / 44100 so delays last the same time at other rates: 1116 becomes
    /// 1214 at 48000 Hz. Positions restart at 0 because the new lines may be shorter than the old
    /// ones.
    /// </summary>
    private void Build(int rate)
    {
        _rate = rate;
        float scale = rate / 44100f;
        for (int ch = 0; ch < 2; ch++)
        {
            for (int c = 0; c < 4; c++) _combs[ch * 4 + c] = new float[Math.Max(1, (int)((CombLengths[c] + ch * STEREO_SPREAD) * scale))];
            for (int a = 0; a < 2; a++) _allPasses[ch * 2 + a] = new float[Math.Max(1, (int)((AllPassLengths[a] + ch * STEREO_SPREAD) * scale))];
        }
        Array.Clear(_combPos);
        Array.Clear(_allPassPos);
        Array.Clear(_combStore);
    }

    /// <summary>
    /// Positions can stay where they are, since a line of zeros reads the same from any point.
    /// </summary>
    private void Clear()
    {
        foreach (var b in _combs) if (b != null) Array.Clear(b);
        foreach (var b in _allPasses) if (b != null) Array.Clear(b);
        Array.Clear(_combStore);
    }
}
