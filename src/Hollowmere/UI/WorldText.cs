using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;
using Hollowmere.Util;

namespace Hollowmere.UI;

/// <summary>
/// Short texts in the world: a "+5" with the resource's icon that rises over a node and fades,
/// or a static label. Floating texts come from a pool and go back to it after 1.1 seconds.
/// </summary>
public sealed class WorldText : Component
{
    /// <summary>Letter spacing in hundredths of an em, a little tighter than the font's own.</summary>
    public const float CHARACTER_SPACING = -10f;

    /// <summary>World units per unit of font size (a size of 5 stands about half a unit tall).</summary>
    public const float UNITS_PER_FONT_UNIT = 0.1f;

    public UiText? textMesh;
    public string normalFont = "regular";
    public string shadowFont = "shadowed";
    public float _originalYPos;

    /// <summary>The font the text was last given (the shadowed one when asked for shadows).</summary>
    public string CurrentFont { get; private set; } = "regular";

    public UiText? GetTextMesh() => textMesh;

    public static WorldText? Spawn(string text, Vector3 pos, Color color, float fontSize, string iconName, bool withShadows)
    {
        var template = The.Resources?.worldTextTemplate;
        return template == null ? null : SpawnFrom(template, text, pos, color, fontSize, iconName, withShadows);
    }

    public static WorldText? SpawnOverlay(string text, Vector3 pos, Color color, float fontSize, string iconName)
    {
        var template = The.Resources?.worldOverlayTextTemplate;
        return template == null ? null : SpawnFrom(template, text, pos, color, fontSize, iconName, withShadows: false);
    }

    /// <summary>A text that stays: a new instance under <paramref name="parent"/> (or the trash bin), owned by the caller.</summary>
    public static WorldText? SpawnStatic(string text, Vector3 pos, float fontSize, Transform? parent)
    {
        var template = The.Resources?.worldTextTemplate;
        if (template == null) return null;
        var holder = parent ?? The.Trashbin?.Transform;
        var wt = template.Instantiate(pos, Quaternion.Identity, holder);
        wt.Transform.Position = pos;
        wt.Apply(text, fontSize);
        return wt;
    }

    private static WorldText SpawnFrom(Template<WorldText> template, string text, Vector3 pos, Color color, float fontSize, string iconName, bool withShadows)
    {
        var wt = PoolManager.Spawn(template, 1, 1);
        if (!string.IsNullOrEmpty(wt.normalFont) && !string.IsNullOrEmpty(wt.shadowFont))
            wt.CurrentFont = withShadows ? wt.shadowFont : wt.normalFont;
        wt.GameObject.SetActive(true);
        wt.Transform.Position = pos;
        wt._originalYPos = pos.Y;

        if (color.R * color.R + color.G * color.G + color.B * color.B + color.A * color.A < 1e-10f) color = Color.White;
        color = color.LinearToGamma() with { A = 1f };
        if (wt.textMesh != null) wt.textMesh.Color = color;

        // "{0}" stands for the icon; a plain replace keeps any other braces in the text as they are.
        if (text.Contains("{0}", StringComparison.Ordinal))
        {
            string tag = "<sprite=\"" + LootElement.RESOURCES_ATLAS + "\" name=\"" + iconName + "\">";
            text = text.Replace("{0}", tag, StringComparison.Ordinal);
        }
        wt.Apply(text, fontSize);

        wt.StopTweens();
        // Rises two units over a second, fading in its last quarter, and goes back to its pool
        // after 1.1 s; counted on the frame tick, so a floating text allocates nothing.
        wt._floatTemplate = template;
        wt._floatAge = 0f;
        return wt;
    }

    private void Apply(string text, float fontSize)
    {
        if (textMesh == null) return;
        textMesh.FontSize = fontSize;
        textMesh.CharacterSpacing = CHARACTER_SPACING / 100f * fontSize;
        textMesh.Text = text;
    }

    public void FadeIn(bool animated)
    {
        if (textMesh == null) return;
        if (!animated)
        {
            textMesh.Color = textMesh.Color.WithAlpha(1f);
            return;
        }
        StopTweens();
        textMesh.Color = textMesh.Color.WithAlpha(0f);
        AlphaTween(1f, 0.25f);
    }

    public void FadeOut(bool animated)
    {
        if (textMesh == null) return;
        if (!animated)
        {
            textMesh.Color = textMesh.Color.WithAlpha(0f);
            return;
        }
        textMesh.Color = textMesh.Color.WithAlpha(1f);
        AlphaTween(0f, 0.25f);
    }

    public const float FLOAT_RISE = 2f;
    public const float FLOAT_SECONDS = 1f;
    public const float FADE_FROM = 0.75f;
    public const float FLOAT_LIFETIME = 1.1f;

    private Template<WorldText>? _floatTemplate;
    private float _floatAge;

    protected override void Update()
    {
        if (_floatTemplate == null) return;
        _floatAge += World.Time.UnscaledDeltaTime;
        float t = Math.Clamp(_floatAge / FLOAT_SECONDS, 0f, 1f);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, _originalYPos + FLOAT_RISE * Easing.Evaluate(Ease.InOutSine, t), p.Z);
        if (textMesh != null && _floatAge > FADE_FROM)
        {
            float fade = Math.Clamp((_floatAge - FADE_FROM) / (FLOAT_SECONDS - FADE_FROM), 0f, 1f);
            textMesh.Color = textMesh.Color.WithAlpha(1f - Easing.Evaluate(Ease.InOutSine, fade));
        }
        if (_floatAge < FLOAT_LIFETIME) return;
        var template = _floatTemplate;
        _floatTemplate = null;
        PoolManager.Return(template, this);
    }

    private Tween AlphaTween(float to, float duration)
    {
        var text = textMesh!;
        return World.Tweens.To(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), to, duration)
            .SetEase(Ease.InOutSine)
            .SetTarget(this);
    }

    private void StopTweens()
    {
        World.Tweens.Kill(this);
        Transform.KillTweens();
    }

    protected override void OnDestroy() => StopTweens();

    /// <summary>The floating-text element: a world canvas that faces the camera, holding one centred line.</summary>
    public static Template<WorldText> MakeTemplate(string name, bool overlay) => new(name, () =>
    {
        var go = new GameObject(name);
        go.Transform.LocalScale = new Vector3(UNITS_PER_FONT_UNIT);
        go.AddComponent<Billboard>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = overlay ? 10 : 0;
        canvas.Rect.SizeDelta = new Vector2(60f, 10f);
        var label = canvas.Rect.CreateChild("Text");
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        var text = label.GameObject.AddComponent<UiText>();
        text.HorizontalAlign = HorizontalAlign.Center;
        text.VerticalAlign = VerticalAlign.Middle;
        text.WordWrap = false;
        text.Bold = true;
        var wt = go.AddComponent<WorldText>();
        wt.textMesh = text;
        return wt;
    });
}
