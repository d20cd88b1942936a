using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;
using Hollowmere.Player;
using Hollowmere.Publisher;

namespace Hollowmere.Quality;

/// <summary>
/// Measures the real frame rate in the first minutes of play and stores the quality choice once:
/// low when the average stayed under the remote threshold, high otherwise. Sampling runs while
/// the player can steer; a level-up or the time limit ends it.
/// </summary>
public sealed class FPSTracker : Component
{
    public const float updateTimeout = 1.0f;
    public const bool DISPLAY_FPS = true;
    private const int RING = 6;

    public UiText? fpsDisplay;
    public int countFrames;
    public float updateTimer;
    public float totalTime;
    public int fpsArrayIndex;
    public readonly float[] fpsArray = new float[RING];
    public bool started;

    private bool _hooked;
    private readonly char[] _label = new char[96];

    public void Setup(UiText? label)
    {
        fpsDisplay = label;
        if (fpsDisplay != null) fpsDisplay.GameObject.SetActive(DISPLAY_FPS);
        HookEvents();
    }

    public void StartCalculating()
    {
        if (GameQuality.HasQualityOverride()) return;
        started = true;
    }

    public bool IsActive() => started;

    private void HookEvents()
    {
        if (_hooked) return;
        _hooked = true;
        Controls.OnControlsToggled += OnControlsToggled;
        GameEvents.OnAfterCauldronLevelUp += OnCauldronLvlUp;
    }

    protected override void OnDestroy()
    {
        if (!_hooked) return;
        Controls.OnControlsToggled -= OnControlsToggled;
        GameEvents.OnAfterCauldronLevelUp -= OnCauldronLvlUp;
    }

    private void OnControlsToggled(bool enabled)
    {
        if (enabled && !GameQuality.HasQualityOverride()) started = true;
    }

    private void OnCauldronLvlUp(int level)
    {
        if (!GameQuality.HasQualityOverride()) CalculateResults();
    }

    protected override void Update()
    {
        if (!started) return;
        countFrames++;
        float dt = World.Time.UnscaledDeltaTime;
        updateTimer += dt;
        totalTime += dt;
        if (updateTimer > updateTimeout)
        {
            float fps = countFrames / updateTimer;
            fpsArray[fpsArrayIndex] = fps;
            ShowReadout(fps);
            countFrames = 0;
            updateTimer = 0f;
            fpsArrayIndex = (fpsArrayIndex + 1) % RING;
        }
        int limit = Tarnwick.remoteConfig.auto_quality_max_timer;
        if (limit > 0 && totalTime >= limit) CalculateResults();
    }

    public void CalculateResults()
    {
        started = false;
        if (GameQuality.HasQualityOverride()) return;
        // No second was measured yet (a level-up straight after start): nothing to judge by, so
        // the current quality stays and sampling goes on the next time the player can steer.
        if (SampleCount() == 0) return;
        GameQuality.SetSuggestedQuality(IsLow() ? 0 : 1);
    }

    public bool IsLow() => AverageFps() < Tarnwick.remoteConfig.auto_quality_from_fps_avg;

    public int SampleCount()
    {
        int n = 0;
        for (int i = 0; i < RING; i++)
            if (fpsArray[i] > 0f) n++;
        return n;
    }

    public float AverageFps()
    {
        float sum = 0f;
        int n = 0;
        for (int i = 0; i < RING; i++)
        {
            if (fpsArray[i] <= 0f) continue;
            sum += fpsArray[i];
            n++;
        }
        return n == 0 ? 0f : sum / n;
    }

    /// <summary>The readout's colour: red at 0, yellow at 30, green from 60.</summary>
    public static Color ColorFor(float fps)
    {
        if (fps < 30f)
        {
            float t = Mathx.Clamp01(fps / 30f);
            return new Color(1f, 0.92156863f * t, 0.015686275f * t, 1f);
        }
        float u = Mathx.Clamp01((fps - 30f) / 30f);
        return new Color(1f - u, 0.92156863f + 0.07843137f * u, 0.015686275f * (1f - u), 1f);
    }

    // "cur: {0} avg: {1} BadFps: {2}", each number as "<color=#RRGGBBAA> 12.3</color>", written
    // into a reused buffer once a second.
    private void ShowReadout(float current)
    {
        if (fpsDisplay == null) return;
        int n = 0;
        Append("cur: ", ref n);
        AppendValue(current, ref n);
        Append(" avg: ", ref n);
        AppendValue(AverageFps(), ref n);
        Append(" BadFps: ", ref n);
        Append(IsLow() ? "True" : "False", ref n);
        fpsDisplay.Text = new string(_label, 0, n);
    }

    private void Append(string s, ref int n)
    {
        for (int i = 0; i < s.Length && n < _label.Length; i++) _label[n++] = s[i];
    }

    private void AppendValue(float value, ref int n)
    {
        Append("<color=#", ref n);
        var c = ColorFor(value);
        AppendHex(c.R, ref n);
        AppendHex(c.G, ref n);
        AppendHex(c.B, ref n);
        AppendHex(c.A, ref n);
        Append("> ", ref n);
        value.TryFormat(_label.AsSpan(n), out int written, "0.0", System.Globalization.CultureInfo.InvariantCulture);
        n += written;
        Append("</color>", ref n);
    }

    private void AppendHex(float channel, ref int n)
    {
        const string HEX = "0123456789ABCDEF";
        int b = (int)MathF.Round(Mathx.Clamp01(channel) * 255f);
        if (n + 2 > _label.Length) return;
        _label[n++] = HEX[b >> 4];
        _label[n++] = HEX[b & 15];
    }
}
