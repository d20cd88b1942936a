using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>
/// The parts of a UI object a hit test looks at, found once and kept until a component on the
/// object comes or goes: every pointer move walks every canvas.
/// </summary>
internal sealed class UiHitParts
{
    private int _version = -1;

    public FadeGroup? Group { get; private set; }
    public UiMask? Mask { get; private set; }
    public UiGraphic? Graphic { get; private set; }

    public void Refresh(GameObject go)
    {
        if (_version == go.ComponentsVersion) return;
        Group = go.GetComponent<FadeGroup>();
        Mask = go.GetComponent<UiMask>();
        Graphic = go.GetComponent<UiGraphic>();
        _version = go.ComponentsVersion;
    }
}
