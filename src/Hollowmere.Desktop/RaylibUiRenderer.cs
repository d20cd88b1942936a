/*
 * Turns a frame's UI commands into 2D draw calls: each command is placed on screen, given its
 * clip, then drawn as an image or as text. Rectangles stay in y-up coordinates from the bottom
 * left, and are flipped to Raylib's y-down ones only as they are drawn, using the screen height
 * Draw stores first. Textures are cached by atlas and, beneath that, by picture, so atlases can
 * share one; the picture cache is the one Dispose frees from. PrepareMipmaps can fill a static
 * table ahead of time, and Upload takes its entries out again. Drawing, uploading and disposing
 * need the thread that holds the GL context.
 */
using System.Numerics;
using Raylib_cs;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;
using EngineColor = Hollowmere.Engine.Maths.Color;
using EngineImage = Hollowmere.Engine.Imaging.Image;

namespace Hollowmere.Desktop;

/// <summary>
/// Draws the UI's draw list over the scene with Raylib's 2D batch: images (plain, sliced, filled
/// horizontally, vertically or radially), rich text with inline sprites, clipped by scissor
/// rectangles. World canvases are projected through the main camera; a canvas that faces the
/// camera projects to an upright rectangle, so it is drawn like a screen canvas at that place and
/// scale. Atlas pictures are uploaded as textures the first time a sprite of theirs is drawn.
/// </summary>
internal sealed unsafe class RaylibUiRenderer : IDisposable
{
    private readonly FontCache _fonts;
    /// <summary>
    /// Several atlases may hold the same texture here. An entry with Id 0 records that an atlas has
    /// nothing to draw, so it is not tried again.
    /// </summary>
    private readonly Dictionary<SpriteAtlas, Texture2D> _textures = new();
    private readonly Dictionary<EngineImage, Texture2D> _pictures = new();
    /// <summary>
    /// Scratch angles for DrawRadial, kept so that a radial fill allocates nothing.
    /// </summary>
    private readonly float[] _breaks = new float[6];
    /// <summary>
    /// The scissor state last sent to Raylib, which SetClip compares against to skip needless
    /// changes.
    /// </summary>
    private bool _scissor;
    private UiRect _scissorRect;
    private int _screenHeight;
    /// <summary>
    /// No count equals -1, so the first Draw always goes through UploadAtlases.
    /// </summary>
    private int _atlasCount = -1;

    public RaylibUiRenderer(FontCache fonts) => _fonts = fonts;

    /// <summary>Draws the commands, back to front, in the current 2D pass.</summary>
    public void Draw(IReadOnlyList<UiDrawCommand> commands, int screenHeight)
    {
        _screenHeight = screenHeight;
        if (SpriteAtlasLibrary.All.Count != _atlasCount) UploadAtlases();
        var camera = Camera.Main;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            // Wholly see-through (a pointer faded out): blending it would change no pixel, yet cost each one.
            if (cmd.Color.A < 0.5f / 255f) continue;
            var rect = cmd.Rect;
            float scale = cmd.Scale;
            var clip = cmd.Clip;
            if (cmd.IsWorldSpace)
            {
                if (camera == null || !Project(camera, cmd.Canvas, rect, out var projected)) continue;
                // Pixels per canvas unit, from the width or, for a rectangle without width, the
                // height: 200 units projected to 50 pixels give 0.25. It scales font sizes and
                // borders along with the rectangle; with neither side to measure it is 0 and the
                // command is skipped.
                float k = rect.Width > 0f ? projected.Width / rect.Width : rect.Height > 0f ? projected.Height / rect.Height : 0f;
                if (k <= 0f) continue;
                // A clip that cannot be projected drops the command, rather than letting it draw
                // unclipped.
                if (cmd.HasClip && !Project(camera, cmd.Canvas, clip, out clip)) continue;
                rect = projected;
                scale *= k;
            }
            // Called for unclipped commands too, so that one does not inherit the scissor of the
            // command before it.
            SetClip(cmd.HasClip, clip);
            switch (cmd.Graphic)
            {
                case UiText text: DrawText(text, rect, scale, cmd.Color, cmd.IsWorldSpace); break;
                case UiImage image: DrawImage(image, rect, scale, cmd.Color); break;
            }
        }
        // Ends a scissor left by the last command, so later drawing is not cut and the next Draw
        // starts with none.
        SetClip(false, default);
    }

    /// <summary>
    /// Takes the box around all four projected corners, which is exact for a canvas facing the
    /// camera and too large for a tilted one. Fails if a single corner is nearer than the near
    /// plane, where the perspective divide gives no usable position.
    /// </summary>
    private static bool Project(Camera camera, Canvas canvas, UiRect r, out UiRect screen)
    {
        var a = camera.WorldToScreenPoint(canvas.CanvasToWorld(r.Min));
        var b = camera.WorldToScreenPoint(canvas.CanvasToWorld(r.Max));
        var c = camera.WorldToScreenPoint(canvas.CanvasToWorld(new Vector2(r.X, r.Y + r.Height)));
        var d = camera.WorldToScreenPoint(canvas.CanvasToWorld(new Vector2(r.X + r.Width, r.Y)));
        screen = default;
        float near = camera.NearClip;
        if (a.Z < near || b.Z < near || c.Z < near || d.Z < near) return false;
        var min = Vector2.Min(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Min(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
        var max = Vector2.Max(Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
        screen = UiRect.FromMinMax(min, max);
        return true;
    }

    /// <summary>
    /// Raylib draws its pending batch whenever a scissor begins or ends, so neighbours with equal
    /// clips are left to share one. With clipping off, the rectangle passed in does not matter.
    /// </summary>
    private void SetClip(bool on, UiRect clip)
    {
        if (on == _scissor && (!on || clip == _scissorRect)) return;
        if (_scissor) Raylib.EndScissorMode();
        _scissor = on;
        _scissorRect = clip;
        if (!on) return;
        // Edges round outwards so that partly covered pixels are kept: X 10.4 with width 20.2
        // spans 10 to 31, a width of 21. The clip's upper edge becomes the top row once y is
        // flipped.
        int x = (int)MathF.Floor(clip.X), top = (int)MathF.Floor(_screenHeight - clip.Y - clip.Height);
        int w = (int)MathF.Ceiling(clip.X + clip.Width) - x, h = (int)MathF.Ceiling(_screenHeight - clip.Y) - top;
        Raylib.BeginScissorMode(x, top, Math.Max(0, w), Math.Max(0, h));
    }

    // ---- images ---------------------------------------------------------------------------

    private void DrawImage(UiImage image, UiRect r, float scale, EngineColor color)
    {
        var sprite = image.Sprite;
        var tint = RaylibRenderBackend.ToRaylib(color);
        var offset = image.MaterialOffset(r.Size);
        if (offset != Vector2.Zero) r = r with { X = r.X + offset.X, Y = r.Y + offset.Y };
        // Fitted before any fill is cut, so the fill amount measures the picture as shown and not
        // the empty space beside it.
        if (sprite != null && image.PreserveAspect) r = Fit(r, sprite.Aspect);
        bool textured = TryTexture(sprite, out var texture);
        var source = textured ? new Rectangle(sprite!.X, sprite.Y, sprite.Width, sprite.Height) : default;

        // A full fill skips the cutting and is drawn like an ordinary image.
        if (image.Type == ImageType.Filled && image.FillAmount < 1f)
        {
            float amount = image.FillAmount;
            if (amount <= 0f) return;
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                {
                    // Screen and source rectangles shrink by the same fraction, so the picture is
                    // uncovered rather than squeezed: at 0.25, a 100 pixel wide image shows its
                    // first quarter in 25 pixels.
                    float w = r.Width * amount, sw = source.Width * amount;
                    if (image.FillOrigin == 1)
                    {
                        // Origin 1 fills from the right, so both rectangles also move their start
                        // to keep the right edge fixed.
                        r = r with { X = r.X + r.Width - w, Width = w };
                        source = source with { X = source.X + source.Width - sw, Width = sw };
                    }
                    else
                    {
                        r = r with { Width = w };
                        source = source with { Width = sw };
                    }
                    break;
                }
                case FillMethod.Vertical:
                {
                    // Texture rows run down, screen rows up: the bottom of the picture is the end of its rows.
                    float h = r.Height * amount, sh = source.Height * amount;
                    if (image.FillOrigin == 1)
                    {
                        // Origin 1 fills from the top: the screen rectangle moves up, while the
                        // source keeps its first rows and only loses height.
                        r = r with { Y = r.Y + r.Height - h, Height = h };
                        source = source with { Height = sh };
                    }
                    else
                    {
                        r = r with { Height = h };
                        // Filling from the bottom keeps the last rows: a 64 row sprite at 0.25
                        // starts 48 rows further down and shows 16.
                        source = source with { Y = source.Y + source.Height - sh, Height = sh };
                    }
                    break;
                }
                default:
                    DrawRadial(r, amount, textured, texture, source, tint);
                    return;
            }
        }

        var dest = ToRaylib(r);
        // Without a texture the tint alone fills the rectangle, after any straight fill has been
        // cut; slicing and rotation do not apply.
        if (!textured)
        {
            Raylib.DrawRectangleRec(dest, tint);
            return;
        }
        if (image.Type == ImageType.Sliced && sprite!.Border > 0f)
        {
            int border = (int)sprite.Border;
            var patch = new NPatchInfo
            {
                Source = source, Left = border, Top = border, Right = border, Bottom = border, Layout = NPatchLayout.NinePatch,
            };
            // Borders keep their size in canvas units, so they follow the canvas scale.
            float k = scale;
            // A scale within a hundredth of 1 is drawn directly, which saves the matrix change and
            // the two batch draws below.
            if (MathF.Abs(k - 1f) < 0.01f) Raylib.DrawTextureNPatch(texture, patch, dest, Vector2.Zero, 0f, tint);
            else
            {
                // Dividing by k and letting the matrix multiply it back leaves the place unchanged
                // but scales the borders: with k 2 and a border of 12, a 300 wide target is laid
                // out as 150 and appears 300 wide with borders of 24.
                var scaledDest = new Rectangle(dest.X / k, dest.Y / k, dest.Width / k, dest.Height / k);
                Rlgl.DrawRenderBatchActive();
                Rlgl.PushMatrix();
                Rlgl.Scalef(k, k, 1f);
                Raylib.DrawTextureNPatch(texture, patch, scaledDest, Vector2.Zero, 0f, tint);
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
            }
            return;
        }
        if (image.Rotation != 0f)
        {
            // Raylib turns clockwise on a y-down screen about the origin given inside the rectangle.
            var centre = new Rectangle(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f, dest.Width, dest.Height);
            // Raylib puts the given origin at the rectangle's position, so the centre with half
            // the size turns the picture about its middle. The minus sign makes a positive
            // Rotation turn counter-clockwise.
            Raylib.DrawTexturePro(texture, source, centre, new Vector2(dest.Width * 0.5f, dest.Height * 0.5f), -image.Rotation, tint);
            return;
        }
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// A clockwise fill from the top: triangles from the centre to the rectangle's edge, split at
    /// the corners so every piece lies on one edge and the outline stays exact.
    /// </summary>
    private void DrawRadial(UiRect r, float amount, bool textured, Texture2D texture, Rectangle source, Color tint)
    {
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        // Vertex divides by the width and height, so an empty rectangle must stop here.
        if (hw <= 0f || hh <= 0f) return;
        var centre = r.Center;
        // Angles run clockwise from straight up, and this one points at the top right corner. A
        // 200 by 100 rectangle gives about 63.4 degrees, so the breaks fall at 0, 63.4, 116.6,
        // 243.4, 296.6 and 360.
        float corner = MathF.Atan2(hw, hh);
        _breaks[0] = 0f;
        _breaks[1] = corner;
        _breaks[2] = MathF.PI - corner;
        _breaks[3] = MathF.PI + corner;
        _breaks[4] = MathF.Tau - corner;
        _breaks[5] = MathF.Tau;
        float end = amount * MathF.Tau;

        // Raylib's default texture is plain white, so an untextured fill shows the tint unchanged.
        Rlgl.SetTexture(textured ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < 5; i++)
        {
            float a0 = _breaks[i];
            if (a0 >= end) break;
            // The last piece is cut at the end angle: a quarter fill of a square draws 0 to 45 and
            // 45 to 90 degrees, then stops at the 135 break.
            float a1 = MathF.Min(_breaks[i + 1], end);
            var p0 = EdgePoint(centre, hw, hh, a0);
            var p1 = EdgePoint(centre, hw, hh, a1);
            // Counter-clockwise on the y-down screen: centre, the later point, the earlier one.
            Vertex(centre, r, textured, texture, source);
            Vertex(p1, r, textured, texture, source);
            Vertex(p0, r, textured, texture, source);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Follows a ray from the centre to whichever side it meets first, the smaller of the two
    /// distances. A ray parallel to a pair of sides gets a huge distance to them so the other pair
    /// decides; sine and cosine are never both near zero.
    /// </summary>
    private static Vector2 EdgePoint(Vector2 centre, float hw, float hh, float angle)
    {
        float dx = MathF.Sin(angle), dy = MathF.Cos(angle);
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return centre + new Vector2(dx * t, dy * t);
    }

    private void Vertex(Vector2 p, UiRect r, bool textured, Texture2D texture, Rectangle source)
    {
        if (textured)
        {
            // Maps the point's place within the rectangle to the same place within the sprite,
            // then to the 0 to 1 range of the whole texture. The vertical share is inverted
            // because texture rows run down.
            float u = (source.X + (p.X - r.X) / r.Width * source.Width) / texture.Width;
            float v = (source.Y + (1f - (p.Y - r.Y) / r.Height) * source.Height) / texture.Height;
            Rlgl.TexCoord2f(u, v);
        }
        else Rlgl.TexCoord2f(0f, 0f);
        // The vertex goes last, because it takes the texture coordinate and colour set before it.
        Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
    }

    /// <summary>
    /// The largest centred rectangle with the given width to height ratio: 200 by 100 at ratio 1
    /// becomes 100 by 100, moved 50 to the right. A ratio or height of zero or less returns the
    /// rectangle as it came.
    /// </summary>
    private static UiRect Fit(UiRect r, float aspect)
    {
        if (aspect <= 0f || r.Height <= 0f) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return r with { X = r.X + (r.Width - w) * 0.5f, Width = w };
        }
        float h = r.Width / aspect;
        return r with { Y = r.Y + (r.Height - h) * 0.5f, Height = h };
    }

    // ---- text -----------------------------------------------------------------------------

    private void DrawText(UiText text, UiRect r, float scale, EngineColor color, bool sizeVaries)
    {
        var layout = text.Layout;
        var parsed = text.Parsed;
        var runs = parsed.Runs;
        var placed = layout.Placed;
        // The layout's offsets count down from the top edge, in units that scale turns into
        // pixels.
        float top = r.Y + r.Height;
        // Spacing is in hundredths of the run's font size: 5 on a size 40 run at scale 0.5 adds 1
        // pixel.
        float spacingEm = text.CharacterSpacing / 100f;
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            var run = runs[p.RunIndex];
            float x = r.X + p.X * scale;
            float runTop = top - p.Y * scale;
            if (run.Kind == TextRunKind.Sprite)
            {
                var sprite = SpriteAtlasLibrary.Resolve(run);
                // Text after a missing sprite does not move, since each position comes from the
                // layout.
                if (sprite == null || !TryTexture(sprite, out var texture)) continue;
                float h = run.Size * scale, w = h * sprite.Aspect;
                // A sprite without a colour of its own is tinted white, so it keeps its painted
                // colours and takes only the text's alpha.
                var tint = run.HasColor ? RaylibRenderBackend.ToRaylib(run.Color.WithAlpha(run.Color.A * color.A)) : RaylibRenderBackend.ToRaylib(EngineColor.White.WithAlpha(color.A));
                Raylib.DrawTexturePro(texture, new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height),
                    new Rectangle(x, _screenHeight - runTop, w, h), Vector2.Zero, 0f, tint);
            }
            else if (run.Kind == TextRunKind.Text && p.Length > 0)
            {
                var chars = parsed.Source.AsSpan(p.Start, p.Length);
                // A run's colour replaces the text's, but the alphas multiply, so coloured words
                // fade with the rest: 0.5 in text at 0.5 gives 0.25.
                var c = run.HasColor ? run.Color.WithAlpha(run.Color.A * color.A) : color;
                float size = run.Size * scale;
                var at = new Vector2(MathF.Round(x), MathF.Round(_screenHeight - runTop));
                // The size of world text follows the camera's projection and can differ from frame
                // to frame, so it takes the scaled path.
                if (sizeVaries) _fonts.DrawScaled(chars, at, size, RaylibRenderBackend.ToRaylib(c), spacingEm * run.Size * scale);
                else _fonts.Draw(chars, at, size, RaylibRenderBackend.ToRaylib(c), spacingEm * run.Size * scale);
            }
        }
    }

    // ---- textures -------------------------------------------------------------------------

    /// <summary>Uploads every registered atlas up front, so a sprite first shown mid-game does not stall its frame.</summary>
    private void UploadAtlases()
    {
        // A later change in the count brings Draw back here; atlases already uploaded then cost
        // only a lookup.
        _atlasCount = SpriteAtlasLibrary.All.Count;
        foreach (var atlas in SpriteAtlasLibrary.All)
            if (atlas.Sprites.Count > 0) TryTexture(atlas.Sprites[0], out _);
    }

    /// <summary>
    /// False for no sprite, an atlas without a picture, or an upload that gave no texture. The
    /// result is remembered per atlas either way, so a failure is not repeated on each draw.
    /// </summary>
    private bool TryTexture(UiSprite? sprite, out Texture2D texture)
    {
        texture = default;
        if (sprite == null) return false;
        var atlas = sprite.Atlas;
        if (!_textures.TryGetValue(atlas, out texture))
        {
            // Two atlases over one picture (the resource icons under two names) share its texture.
            if (atlas.Image == null) texture = default;
            else if (!_pictures.TryGetValue(atlas.Image, out texture))
            {
                texture = Upload(atlas.Image);
                _pictures[atlas.Image] = texture;
            }
            _textures[atlas] = texture;
        }
        return texture.Id != 0;
    }

    // Mipmap chains worked out on a worker ahead of the upload, by picture.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<EngineImage, (byte[] Chain, int Levels)> PreparedChains = new();

    /// <summary>Works out the pictures' mipmap chains now (on a worker, say), so their upload only copies them.</summary>
    public static void PrepareMipmaps(IEnumerable<EngineImage> pictures)
    {
        foreach (var picture in pictures)
        {
            var chain = picture.MipChain(out int levels);
            // The first chain stored for a picture is kept if it is prepared twice, and it stays
            // until Upload removes it.
            PreparedChains.TryAdd(picture, (chain, levels));
        }
    }

    /// <summary>
    /// Uses up the prepared chain if there is one, so the table does not hold pixels already on the
    /// GPU, and otherwise works it out here on the drawing thread.
    /// </summary>
    private static Texture2D Upload(EngineImage picture)
    {
        // Icons are painted large and shown small: mipmaps keep them smooth.
        if (!PreparedChains.TryRemove(picture, out var prepared)) prepared.Chain = picture.MipChain(out prepared.Levels);
        var (chain, levels) = prepared;
        // The array must stay pinned while Raylib reads it through the raw pointer; the upload
        // copies the pixels, so it may be collected afterwards.
        fixed (byte* pixels = chain)
        {
            var image = new Image
            {
                Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            // Clamping keeps filtering at the picture's border from blending in the opposite edge.
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>
    /// Raylib places a rectangle by its top left corner: on a 1080 high screen, Y 100 with height
    /// 50 becomes 930.
    /// </summary>
    private Rectangle ToRaylib(UiRect r) => new(r.X, _screenHeight - r.Y - r.Height, r.Width, r.Height);

    public void Dispose()
    {
        // Walks the pictures and not the atlases, since a texture shared by two atlases would
        // otherwise be unloaded twice.
        foreach (var t in _pictures.Values)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        _pictures.Clear();
        _textures.Clear();
    }
}
