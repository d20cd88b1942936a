using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.UI;

/// <summary>Holds the shared world widgets: the player's progress bars and the requirement bubble.</summary>
public sealed class UIWorldCanvas : Component
{
    /// <summary>The bar over what the player is picking up or converting.</summary>
    public UIWorldProgressBar? characterProgressBar;

    /// <summary>The bar over a tool stand being taken; the requirement bubble never covers it.</summary>
    public UIWorldProgressBar? worldProgressBar;

    /// <summary>The bubble over things that need a tool or a higher level.</summary>
    public UIWorldToolRequirement? requirementDisplay;

    /// <summary>The button over a building that sends followers to it.</summary>
    public UIWorldButton? assignButton;

    /// <summary>The button over a chanting worker that invites it to follow.</summary>
    public UIFollowerButton? followerInviteButton;

    /// <summary>The camera the world widgets face and are tapped through.</summary>
    public Camera? cam;

    protected override void Awake()
    {
        The.UIWorldCanvas = this;
        characterProgressBar ??= WorldWidgetBuilder.ProgressBar("CharacterProgressBar");
        worldProgressBar ??= WorldWidgetBuilder.ProgressBar("WorldProgressBar");
        requirementDisplay ??= WorldWidgetBuilder.ToolRequirement("RequirementDisplay");
        assignButton ??= WorldWidgetBuilder.WorldButton("AssignButton");
        followerInviteButton ??= WorldWidgetBuilder.FollowerButton("FollowerInviteButton");
    }

    protected override void Start() => cam = Camera.Main;
}
