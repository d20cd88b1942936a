/*
 * Adds repeats by reading a circular line some way behind the write position and feeding a decayed
 * part back in; the line persists between calls, so echoes carry on across chunks.
 */
namespace Hollowmere.Engine.Audio;

/// <summary>A stereo feedback delay added on top of the dry signal.</summary>
internal sealed class EchoEffect
{
    public const float MAX_DELAY_SECONDS = 2f;

    private float[] _line = [];
    private int _write;
    private bool _active;

    public float Decay { get; set; } = 0.5f;

    public void Process(Span<float> stereo, float wet, float delayMs, int sampleRate)
    {
        if (wet <= 0f)
        {
            // Emptied once on switching off, so old echoes do not return when the effect is
            // switched on again.
            if (_active) Array.Clear(_line);
            _active = false;
            return;
        }
        int capacity = (int)(MAX_DELAY_SECONDS * sampleRate) * 2;
        if (_line.Length != capacity) { _line = new float[capacity]; _write = 0; }
        _active = true;
        // Worked out in whole frames and then doubled, so left reads left: 100 ms at 48000 Hz is
        // about 4800 frames, or 9600 slots.
        int delay = Math.Clamp((int)(delayMs * 0.001f * sampleRate), 1, capacity / 2 - 1) * 2;
        float decay = Math.Clamp(Decay, 0f, 0.95f);
        for (int i = 0; i < stereo.Length; i++)
        {
            int read = _write - delay;
            if (read < 0) read += capacity;
            float delayed = _line[read];
            _line[_write] = stereo[i] + delayed * decay;
            stereo[i] += delayed * wet;
            if (++_write == capacity) _write = 0;
        }
    }
}
