using Hollowmere.Core;
using Hollowmere.Engine.Core;

namespace Hollowmere.UI;

/// <summary>Stand-in until the gameplay UI exists: it registers itself and holds the player's world widgets.</summary>
public sealed class UIWorldCanvas : Component
{
    /// <summary>The bar over what the player is picking up or converting.</summary>
    public UIWorldProgressBar? characterProgressBar;

    /// <summary>The bubble over things that need a tool or a higher level.</summary>
    public UIWorldToolRequirement? requirementDisplay;

    protected override void Awake()
    {
        The.UIWorldCanvas = this;
        characterProgressBar ??= Widget<UIWorldProgressBar>("CharacterProgressBar");
        requirementDisplay ??= Widget<UIWorldToolRequirement>("RequirementDisplay");
    }

    private T Widget<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name, World);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        return go.AddComponent<T>();
    }
}
