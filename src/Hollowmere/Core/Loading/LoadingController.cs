using System.Globalization;
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.UI;
using Hollowmere.Publisher;

namespace Hollowmere.Core.Loading;

/// <summary>
/// The first screen: loads the game scene in the background behind a fill bar, a spinner and the
/// build version, and lets it take over once it has loaded, the screen has shown for a moment and
/// the publisher services are ready.
/// </summary>
public sealed class LoadingController : Component
{
    /// <summary>How long the loading screen waits for the publisher services before it goes on without them.</summary>
    public const float MAX_SDK_WAIT = 10f;

    public UiImage? maskFill;
    public UiImage? spinner;
    public UiText? percentText;
    public UiText? buildVersionLabel;
    public string sceneName = "Gameplay";
    public float min_loading = 1.5f;
    public float progressScene;
    public bool sceneLoaded;
    public Vector3 spinnerRotationEuler;
    public bool loading;
    public SceneLoadOperation? sceneLoading;
    public float fake_loading_progress;

    private int _shownPercent = -1;
    private bool _warnedSdk;

    protected override void Start()
    {
        fake_loading_progress = 0f;
        World.Time.TargetFrameRate = 60;
        sceneLoading = World.Scenes.LoadAsync(sceneName);
        loading = true;
        SetVersion();
    }

    protected override void Update()
    {
        // Also while the line is still blank: the version may come before the services say they are ready.
        if (Tarnwick.initialized || buildVersionLabel?.Text.Length == 0) SetVersion();
        if (!loading || sceneLoading == null) return;
        float dt = World.Time.DeltaTime;
        // Once the first frame is up, the sounds are made on a worker thread while the bar fills;
        // starting earlier would only slow the window and that first frame down.
        if (World.Time.FrameCount > 1) Audio.Design.AudioSynthesis.Begin(Data.ContentLoader.LocateRoot(), Data.GameContent.Current?.Sounds);

        if (spinner != null)
        {
            spinnerRotationEuler.Z -= 30f * 8f * dt;
            spinner.Rotation = spinnerRotationEuler.Z;
        }

        progressScene = Math.Min(Math.Clamp(sceneLoading.Progress / 0.889f, 0f, 1f), Audio.Design.AudioSynthesis.Progress);
        float shown = Math.Clamp(fake_loading_progress / min_loading * progressScene, 0f, 1f);
        if (maskFill != null) maskFill.FillAmount = shown;
        ShowPercent((int)MathF.Round(shown * 100f, MidpointRounding.ToEven));
        fake_loading_progress += dt;

        bool sdkReady = Tarnwick.initialized || fake_loading_progress >= MAX_SDK_WAIT;
        if (!Tarnwick.initialized && sdkReady && !_warnedSdk)
        {
            // Never leave the player on this screen for good: without the services the game still plays.
            _warnedSdk = true;
            Log.Warning($"[Loading] The publisher services are not ready after {MAX_SDK_WAIT} s; starting without them.");
        }
        if (progressScene > 0.89f && !sceneLoaded && fake_loading_progress >= min_loading && sdkReady) sceneLoaded = true;

        if (sceneLoaded && loading)
        {
            sceneLoading.AllowSceneActivation = true;
            loading = false;
        }
    }

    private void ShowPercent(int percent)
    {
        if (percentText == null || percent == _shownPercent) return;
        _shownPercent = percent; // the text only changes when the number does
        percentText.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void SetVersion()
    {
        if (buildVersionLabel == null) return;
        // The window starts the publisher services once this screen is up: until they say the version, the line stays blank.
        var text = Tarnwick.appVersion.Length == 0 ? "" : "BUILD VERSION " + Tarnwick.appVersion;
        if (buildVersionLabel.Text != text) buildVersionLabel.Text = text;
    }
}
