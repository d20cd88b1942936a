using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Quality;

/// <summary>
/// Applies the quality choice to the scene: the "_LOWQUALITY" shader switch, and the objects
/// marked to show in only one of the two qualities.
/// </summary>
public sealed class PerformanceManager : Component
{
    public const string LOW_QUALITY_KEYWORD = "_LOWQUALITY";

    public List<GameObject> rootObjects = new();
    private readonly List<ToggleOnLowQuality> _objectsToTogle = new();

    protected override void Awake()
    {
        foreach (var root in rootObjects)
            if (root) root.GetComponentsInChildren(_objectsToTogle, includeInactive: true);
    }

    protected override void OnEnable() => GameQuality.OnQualityIndexChanged += Apply;
    protected override void OnDisable() => GameQuality.OnQualityIndexChanged -= Apply;

    protected override void Start() => Apply(GameQuality.GetUserQualitySettingsIndex());

    public void Apply(int index)
    {
        if (index <= 0) ShaderGlobals.EnableKeyword(LOW_QUALITY_KEYWORD);
        else ShaderGlobals.DisableKeyword(LOW_QUALITY_KEYWORD);
        bool high = index > 0;
        foreach (var t in _objectsToTogle)
            if (t) t.GameObject.SetActive(t.enableOnLowQuality != high);
    }
}
