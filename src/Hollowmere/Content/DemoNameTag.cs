/*
 * Builds a label as a child of its owner, so it moves with the figure while a billboard turns it;
 * the layout is done in pixels and the root's scale shrinks it to world size.
 */
using System.Numerics;
using Hollowmere.Content.Icons;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;

namespace Hollowmere.Content;

/// <summary>A world canvas over a figure's head with its name and an icon, turned to the camera.</summary>
public static class DemoNameTag
{
    public const float HEIGHT = 1.75f;
    /// <summary>
    /// At this scale the 220 by 48 canvas measures about 2.4 by 0.53 units.
    /// </summary>
    public const float UNITS_PER_PIXEL = 0.011f;

    public static Canvas Build(Transform owner, string name)
    {
        var go = new GameObject(owner.GameObject.Name + " Tag");
        go.Transform.SetParent(owner, false);
        go.Transform.LocalPosition = new Vector3(0f, HEIGHT, 0f);
        go.Transform.LocalScale = new Vector3(UNITS_PER_PIXEL);
        go.AddComponent<Billboard>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Rect.SizeDelta = new Vector2(220f, 48f);
        var bg = go.AddComponent<UiImage>();
        bg.Color = new Engine.Maths.Color(0.12f, 0.1f, 0.16f, 0.5f);
        var label = canvas.Rect.CreateChild("Name");
        // Anchors at opposite corners with a zero size delta stretch the label over the whole
        // canvas, so it follows any change of the canvas size.
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        var text = label.GameObject.AddComponent<UiText>();
        text.FontSize = 30f;
        text.HorizontalAlign = HorizontalAlign.Center;
        text.VerticalAlign = VerticalAlign.Middle;
        text.WordWrap = false;
        text.Text = $"<sprite=\"{GameIcons.RESOURCES_ATLAS}\" name=\"{GameIcons.RESOURCE_PREFIX}Follower\"> {name}";
        return canvas;
    }
}
