using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.UI;

/// <summary>A headless world with one screen canvas whose reference resolution equals the screen (scale 1).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float screenW = 1080f, float screenH = 1920f)
    {
        Runner = new HeadlessRunner();
        UiScreen.Size = new Vector2(screenW, screenH);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        Root = Canvas.Rect;
    }

    public HeadlessRunner Runner { get; }
    public Canvas Canvas { get; }
    public RectTransform Root { get; }

    public static RectTransform Child(RectTransform parent, string name, float w = 100f, float h = 100f, float x = 0f, float y = 0f)
    {
        var r = parent.CreateChild(name);
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        return r;
    }

    /// <summary>A stand-in camera: it looks along +z from the screen point taken as world x, y.</summary>
    public sealed class AlongZ : IScreenProjector
    {
        public bool ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
        {
            origin = new Vector3(screenPoint, -10f);
            direction = Vector3.UnitZ;
            return true;
        }
    }

    public static UiImage Image(RectTransform parent, string name, float w = 100f, float h = 100f, float x = 0f, float y = 0f) =>
        Child(parent, name, w, h, x, y).GameObject.AddComponent<UiImage>();

    /// <summary>The screen point at the centre of the canvas (scale 1): canvas (540, 960) plus an offset.</summary>
    public static Vector2 Centre(float dx = 0f, float dy = 0f) => new(540f + dx, 960f + dy);

    public void Dispose()
    {
        Runner.Dispose();
    }
}
