/*
 * Builds the loading screen's object tree in code and returns the controller that runs it. One
 * root carries the canvas, the background and the LoadingController, and Child places the title,
 * bar, percent, spinner and version under it. Build only sets the starting look; the controller
 * then moves the fill, the spinner and the texts through the references handed to it at the end.
 */
using System.Numerics;
using Hollowmere.Content.Icons;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;
using Hollowmere.UI;

namespace Hollowmere.Core.Loading;

/// <summary>The loading screen's look: the title on a sea-blue card, a rounded bar that fills, a spinner and the version.</summary>
public static class LoadingScene
{
    public const string NAME = "Loading";

    public static LoadingController Build(string targetScene)
    {
        // Only the atlas the spinner uses: the others are uploaded behind the screen once the game scene registers them.
        SpriteAtlasLibrary.Register(IconAtlases.Resources);
        var root = new GameObject("Loading");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        var background = root.AddComponent<UiImage>();
        background.Color = Color.Hex("#1F6E8C");

        var title = Child(canvas.Rect, "Title", new Vector2(0.5f, 0.62f), new Vector2(700f, 120f));
        UiBuild.Label(title, "Hollowmere", 96f, Color.White);

        var bar = Child(canvas.Rect, "Bar", new Vector2(0.5f, 0.4f), new Vector2(560f, 44f));
        var back = bar.GameObject.AddComponent<UiImage>();
        back.Color = new Color(1f, 1f, 1f, 0.25f);
        // 12 units smaller than the bar both ways, so a rim of 6 shows on each side.
        var fillRect = Child(bar, "Fill", new Vector2(0.5f, 0.5f), new Vector2(548f, 32f));
        var fill = fillRect.GameObject.AddComponent<UiImage>();
        fill.Color = Color.Hex("#3AEA88");
        // The controller drives the bar through FillAmount alone, so the rect keeps its full
        // width.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var percent = Child(canvas.Rect, "Percent", new Vector2(0.5f, 0.32f), new Vector2(200f, 50f));
        var spinnerRect = Child(canvas.Rect, "Spinner", new Vector2(0.9f, 0.12f), new Vector2(72f, 72f));
        var spinner = spinnerRect.GameObject.AddComponent<UiImage>();
        spinner.SetSprite(GameIcons.RESOURCES_ATLAS, GameIcons.RESOURCE_PREFIX + "Mushroom");
        var version = Child(canvas.Rect, "Version", new Vector2(0.5f, 0.06f), new Vector2(500f, 30f));

        var controller = root.AddComponent<LoadingController>();
        // LoadingController.Start passes this name to LoadAsync, so it has to be set before Start
        // runs.
        controller.sceneName = targetScene;
        controller.maskFill = fill;
        controller.spinner = spinner;
        controller.percentText = UiBuild.Label(percent, "0%", 32f, Color.White);
        // Blank on purpose: the controller's Update retries SetVersion while this text is empty.
        controller.buildVersionLabel = UiBuild.Label(version, "", 18f, new Color(1f, 1f, 1f, 0.7f));
        return controller;
    }

    private static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 size)
    {
        var r = parent.CreateChild(name);
        // Both anchors share one point, so SizeDelta is the rect's own size, whatever the
        // parent's.
        r.AnchorMin = r.AnchorMax = anchor;
        r.SizeDelta = size;
        return r;
    }
}
