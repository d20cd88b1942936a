using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI;

/// <summary>An arrow at the screen's edge band that leads towards a world target, with the target kind's icon.</summary>
public sealed class UIPointer : Component
{
    /// <summary>The kind of target; some kinds share an icon entry by sharing a value.</summary>
    public enum Type
    {
        Default = 0,
        Follower = 1,
        Bridge = 2,
        Cauldron = 3,
        ComingSoon = 4,
        Kraken = 5,
        Wood = 6,
        Stone = 7,
        Mushroom = 8,
        Pumpkin = 9,
        Sheep = 10,
        Chicken = 11,
        CWood = 11,
        Fish = 12,
        CStone = 12,
        CMushroom = 13,
        CPumpkin = 14,
        Pickaxe = 15,
        Sickle = 16,
    }

    public FadeGroup? canvasGroup;
    public UiImage? icon;

    /// <summary>True when the pointer leads to a villager (decor buildings share the villagers' icon, not this).</summary>
    public bool leadsToVillager;

    /// <summary>The arrow picture that turns towards the target (the icon stays upright to stay readable).</summary>
    public UiImage? arrow;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    public void UpdateSprite(UiSprite? sprite)
    {
        if (icon == null) return;
        icon.Sprite = sprite;
        icon.Enabled = sprite != null;
    }

    public void UpdateAlphaLerped(float target)
    {
        if (canvasGroup == null) return;
        float a = canvasGroup.Alpha;
        canvasGroup.Alpha = Mathx.Clamp01(a + (target - a) * Mathx.Clamp01(6f * World.Time.DeltaTime));
    }
}
