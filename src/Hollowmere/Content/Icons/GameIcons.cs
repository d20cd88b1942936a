/*
 * Paints each icon by name on its own 128-pixel square and packs the pictures into two atlases. A
 * build method walks its name list and passes each name to PaintResource or PaintUi, whose switch
 * picks a shape method, and Paint supplies the blank image and its canvas. Several names share one
 * shape and differ in colours or a flag. Shapes use pixel coordinates with y growing downward and
 * paint back to front, usually shadow, dark outline, then a smaller fill that leaves the outline
 * as a rim, so the order of calls is part of the picture. No picture is kept between calls.
 */
using System.Numerics;
using Hollowmere.Engine.Imaging;
using Hollowmere.Engine.Maths;
using static Hollowmere.Content.Icons.IconPalette;

namespace Hollowmere.Content.Icons;

/// <summary>
/// The game's icons, painted by code at start: the resource atlas that inline text sprites name
/// ("Resources_Atlas", every sprite prefixed "resource_icon_" and named after its resource with
/// underscores between words), and the atlas of tool and interface icons. The sprite names are the
/// ones the game data refers to.
/// </summary>
public static class GameIcons
{
    public const string RESOURCES_ATLAS = "Resources_Atlas";
    public const string RESOURCES_OVERLAY_ATLAS = "Resources_Atlas_Overlay";
    public const string RESOURCE_PREFIX = "resource_icon_"; // 14 characters, stripped when matching resource names
    public const string UI_ATLAS = "UI_Icons";
    /// <summary>
    /// Width and height of each picture. The shape methods use literal coordinates laid out for a
    /// 128-pixel square and do not derive them from this value.
    /// </summary>
    public const int SIZE = 128;

    /// <summary>The resource icons in atlas order, by the resource names they stand for.</summary>
    public static readonly string[] ResourceNames =
    [
        "Wood", "Stone", "Mushroom", "Pumpkin",
        "Corrupted_Wood", "Corrupted_Stone", "Corrupted_Mushroom", "Corrupted_Pumpkin",
        "Fish", "Follower",
    ];

    /// <summary>
    /// Each name here needs a case in PaintUi, or BuildUiAtlas throws when it reaches it. Unlike
    /// the resource names, these go into the atlas exactly as written, with no prefix added.
    /// </summary>
    public static readonly string[] UiNames =
    [
        "tool_icon_axe", "tool_icon_pickaxe", "tool_icon_sickle",
        "staff_icon_plain", "staff_icon_bone", "staff_icon_crystal",
        "animal_icon_sheep", "animal_icon_chicken",
        "ui_check", "ui_cauldron", "ui_lock", "ui_arrow", "ui_joystick_base", "ui_joystick_knob",
        "ui_toggle_on", "ui_toggle_off", "ui_panel", "ui_button", "ui_ghost", "ui_close",
        "ui_kraken", "ui_bridge",
    ];

    public static ImageAtlas BuildResourceAtlas()
    {
        var pictures = new List<(string, Image)>();
        // The prefix goes on the sprite name only; the painter takes the bare name. "Wood" is
        // painted as "Wood" and stored as "resource_icon_Wood", while
        // PaintResource("resource_icon_Wood") would throw.
        foreach (var name in ResourceNames) pictures.Add((RESOURCE_PREFIX + name, PaintResource(name)));
        // At most eight 128-pixel pictures fit side by side in a width of 1024, so the ten
        // resource icons need more than one row.
        return ImageAtlas.Pack(RESOURCES_ATLAS, pictures, width: 1024);
    }

    public static ImageAtlas BuildUiAtlas()
    {
        var pictures = new List<(string, Image)>();
        foreach (var name in UiNames) pictures.Add((name, PaintUi(name)));
        return ImageAtlas.Pack(UI_ATLAS, pictures, width: 1024);
    }

    /// <summary>
    /// Matches the bare resource name exactly, case and underscores included. A plain resource and
    /// its corrupted twin share one shape method and differ in palette and in the cracks or glow
    /// flag, so moving a point in the shape changes both icons.
    /// </summary>
    public static Image PaintResource(string name) => Paint(c =>
    {
        switch (name)
        {
            case "Wood": Log(c, Bark, BarkDark, Wood, WoodRing, cracks: false); break;
            case "Corrupted_Wood": Log(c, CorruptBark, CorruptBark, CorruptWood, CorruptRing, cracks: true); break;
            case "Stone": Stone(c, Rock, RockTop, RockDark, cracks: false); break;
            case "Corrupted_Stone": Stone(c, CorruptRock, CorruptRockTop, CorruptBark, cracks: true); break;
            case "Mushroom": Mushroom(c, Cap, White); break;
            case "Corrupted_Mushroom": Mushroom(c, CorruptCap, CorruptDots); break;
            case "Pumpkin": PumpkinShape(c, IconPalette.Pumpkin, PumpkinDark, glow: false); break;
            case "Corrupted_Pumpkin": PumpkinShape(c, CorruptPumpkin, CorruptPumpkinDark, glow: true); break;
            case "Fish": FishShape(c); break;
            case "Follower": FollowerShape(c); break;
            // An unknown name stops the atlas build here instead of leaving a blank sprite in it.
            default: throw new ArgumentException($"No resource icon is drawn for '{name}'.", nameof(name));
        }
    });

    /// <summary>
    /// Paints one interface, tool, staff or animal icon by its exact sprite name. Simple plates and
    /// discs are drawn inside the switch; the rest have a shape method below.
    /// </summary>
    public static Image PaintUi(string name) => Paint(c =>
    {
        switch (name)
        {
            case "tool_icon_axe": AxeShape(c); break;
            case "tool_icon_pickaxe": PickaxeShape(c); break;
            case "tool_icon_sickle": SickleShape(c); break;
            case "staff_icon_plain": StaffShape(c, IconPalette.Handle, Glow); break;
            case "staff_icon_bone": StaffShape(c, Stem, Color.Hex("#F2F2E8")); break;
            case "staff_icon_crystal": StaffShape(c, Color.Hex("#5B6C8F"), Color.Hex("#7FE3F2")); break;
            case "animal_icon_sheep": SheepShape(c); break;
            case "animal_icon_chicken": ChickenShape(c); break;
            case "ui_check": CheckShape(c); break;
            case "ui_cauldron": CauldronShape(c); break;
            case "ui_lock": LockShape(c); break;
            case "ui_arrow": ArrowShape(c); break;
            case "ui_toggle_on": ToggleShape(c, on: true); break;
            case "ui_toggle_off": ToggleShape(c, on: false); break;
            case "ui_ghost": GhostShape(c); break;
            case "ui_kraken": KrakenShape(c); break;
            case "ui_bridge": BridgeShape(c); break;
            case "ui_close": CloseShape(c); break;
            case "ui_panel":
                // The shadow ends at y 126 and the white face at y 120, so a 6-pixel lip shows
                // underneath. Painted the other way round, the shadow would cover the face.
                c.RoundedRect(V(4, 8), V(124, 126), 26, Shadow);
                c.RoundedRect(V(4, 4), V(124, 120), 26, White);
                break;
            case "ui_button":
                // The dark green plate reaches 8 pixels below the face (124 against 116), which
                // gives the button its raised edge.
                c.RoundedRect(V(4, 10), V(124, 124), 30, Color.Hex("#2E8F5C"));
                c.RoundedRect(V(4, 4), V(124, 116), 30, Check);
                break;
            case "ui_joystick_base":
                // Both the disc and its ring are partly transparent, at 0.25 and 0.7 alpha, so
                // what lies behind the stick stays visible.
                c.Circle(new(64, 64), 60, new Color(1f, 1f, 1f, 0.25f));
                c.Ring(new(64, 64), 58, 4, new Color(1f, 1f, 1f, 0.7f));
                break;
            case "ui_joystick_knob":
                c.Circle(new(64, 68), 40, Shadow);
                c.Circle(new(64, 64), 40, White);
                c.Circle(new(58, 56), 14, new Color(1f, 1f, 1f, 0.6f));
                break;
            default: throw new ArgumentException($"No interface icon is drawn for '{name}'.", nameof(name));
        }
    });

    /// <summary>
    /// Runs the drawing on a new image each time, so the caller gets a picture of its own and
    /// asking twice for one name paints it twice.
    /// </summary>
    private static Image Paint(Action<Canvas> draw)
    {
        var image = new Image(SIZE, SIZE);
        draw(new Canvas(image));
        return image;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- resources --------------------------------------------------------------------------

    private static void Log(Canvas c, Color bark, Color barkDark, Color end, Color ring, bool cracks)
    {
        c.Ellipse(V(64, 104), V(50, 10), Shadow);
        c.RoundedRect(V(22, 44), V(100, 92), 24, Outline);
        c.RoundedRect(V(26, 48), V(96, 88), 20, bark);
        c.Line(V(38, 60), V(80, 60), 4, barkDark);
        c.Line(V(44, 76), V(84, 76), 4, barkDark);
        // The cut face comes after the bark lines and hides their right ends: they run to x 80 and
        // 84, while the face's outline begins near x 77 at their height.
        c.Ellipse(V(96, 68), V(20, 24), Outline);
        c.Ellipse(V(96, 68), V(16, 20), end);
        c.Ring(V(96, 68), 9, 3, ring);
        c.Circle(V(96, 68), 3, ring);
        if (cracks)
        {
            c.Line(V(34, 54), V(46, 70), 3, Glow);
            c.Line(V(46, 70), V(40, 82), 3, Glow);
        }
    }

    private static void Stone(Canvas c, Color body, Color top, Color dark, bool cracks)
    {
        c.Ellipse(V(64, 106), V(48, 10), Shadow);
        ReadOnlySpan<Vector2> outline = [V(18, 98), V(26, 54), V(50, 30), V(84, 32), V(108, 58), V(110, 98)];
        c.Polygon(outline, Outline);
        ReadOnlySpan<Vector2> rock = [V(23, 94), V(30, 56), V(52, 35), V(82, 37), V(104, 60), V(105, 94)];
        c.Polygon(rock, body);
        ReadOnlySpan<Vector2> cap = [V(32, 56), V(52, 38), V(82, 40), V(100, 60), V(70, 66)];
        c.Polygon(cap, top);
        // Starts at the lit cap's lowest corner (70, 66), so the line reads as the edge between
        // two faces of the stone. Move both together.
        c.Line(V(70, 66), V(74, 94), 3, dark);
        if (cracks)
        {
            c.Line(V(44, 70), V(56, 82), 4, Glow);
            c.Line(V(56, 82), V(52, 92), 4, Glow);
            c.Line(V(86, 70), V(92, 84), 4, Glow);
        }
    }

    private static void Mushroom(Canvas c, Color cap, Color dots)
    {
        c.Ellipse(V(64, 108), V(36, 8), Shadow);
        c.RoundedRect(V(48, 58), V(80, 108), 12, Outline);
        c.RoundedRect(V(52, 60), V(76, 104), 10, Stem);
        // The cap is painted over the stem and hides it down to about y 90, so only the stem's
        // foot shows.
        c.Ellipse(V(64, 56), V(52, 34), Outline);
        c.Ellipse(V(64, 56), V(48, 30), cap);
        // Fills out the cap's lower edge, where the ellipse already narrows. At y 70 the outline
        // spans about x 16.6 to 111.4, so a band from 18 to 110 only just stays inside it.
        c.RoundedRect(V(18, 58), V(110, 70), 6, cap);
        c.Circle(V(44, 46), 7, dots);
        c.Circle(V(72, 36), 6, dots);
        c.Circle(V(88, 56), 7, dots);
        c.Circle(V(58, 60), 5, dots);
    }

    private static void PumpkinShape(Canvas c, Color body, Color dark, bool glow)
    {
        c.Ellipse(V(64, 108), V(46, 9), Shadow);
        // The halo is larger than the outline by 4 pixels at the sides and 6 above and below. It
        // must come first, or its violet would tint the pumpkin instead of showing round it.
        if (glow) c.Ellipse(V(64, 72), V(56, 44), new Color(0.78f, 0.42f, 1f, 0.25f));
        c.Ellipse(V(64, 72), V(52, 38), Outline);
        // Ribs come from overlap: the dark side lobes go down first, then the middle lobe and two
        // narrower light ones cover them, leaving about 8 dark pixels at each outer edge (18 to 26
        // on the left).
        c.Ellipse(V(40, 72), V(22, 32), dark);
        c.Ellipse(V(88, 72), V(22, 32), dark);
        c.Ellipse(V(64, 72), V(28, 35), body);
        c.Ellipse(V(42, 70), V(16, 28), body);
        c.Ellipse(V(86, 70), V(16, 28), body);
        c.Line(V(64, 38), V(70, 20), 9, Stalk);
        c.Ellipse(V(82, 28), V(12, 6), Stalk, rotationDegrees: -20);
    }

    private static void FishShape(Canvas c)
    {
        c.Ellipse(V(64, 108), V(44, 8), Shadow);
        ReadOnlySpan<Vector2> tail = [V(20, 46), V(42, 64), V(20, 84)];
        // Painted before the body, whose outline starts at x 28 and covers the tail's tip at x 42,
        // so the two join without a gap.
        c.Polygon(tail, FishFin);
        c.Ellipse(V(70, 64), V(42, 26), Outline);
        c.Ellipse(V(70, 64), V(38, 22), Fish);
        c.Ellipse(V(74, 72), V(28, 10), FishBelly);
        ReadOnlySpan<Vector2> fin = [V(58, 44), V(72, 30), V(80, 44)];
        c.Polygon(fin, FishFin);
        c.Circle(V(94, 58), 6, White);
        c.Circle(V(95, 58), 3, Outline);
    }

    /// <summary>
    /// Reached from PaintUi, as is ChickenShape, though both stand among the resource shapes.
    /// </summary>
    private static void SheepShape(Canvas c)
    {
        c.Ellipse(V(64, 108), V(44, 8), Shadow);
        c.Line(V(44, 84), V(44, 104), 8, SheepFace);
        c.Line(V(80, 84), V(80, 104), 8, SheepFace);
        // All outline discs are painted before any wool. Outlining and filling disc by disc would
        // draw each new rim across its neighbours' wool; this way only the outer edge of the whole
        // fleece keeps its 3-pixel rim (18 against 15). Both loops must list the same centres.
        foreach (var (x, y) in new[] { (40f, 64f), (56f, 52f), (74f, 52f), (88f, 64f), (64f, 72f), (46f, 80f), (80f, 80f) })
            c.Circle(V(x, y), 18, Outline);
        foreach (var (x, y) in new[] { (40f, 64f), (56f, 52f), (74f, 52f), (88f, 64f), (64f, 72f), (46f, 80f), (80f, 80f) })
            c.Circle(V(x, y), 15, Wool);
        c.Ellipse(V(100, 56), V(13, 16), SheepFace);
        c.Circle(V(104, 52), 3, White);
    }

    private static void ChickenShape(Canvas c)
    {
        c.Ellipse(V(64, 108), V(36, 8), Shadow);
        c.Line(V(56, 92), V(54, 106), 5, Beak);
        c.Line(V(72, 92), V(74, 106), 5, Beak);
        c.Ellipse(V(62, 72), V(36, 28), Outline);
        c.Ellipse(V(62, 72), V(32, 24), Hen);
        c.Circle(V(84, 46), 18, Outline);
        c.Circle(V(84, 46), 15, Hen);
        c.Circle(V(80, 30), 6, Comb);
        c.Circle(V(88, 28), 6, Comb);
        ReadOnlySpan<Vector2> beak = [V(98, 44), V(112, 50), V(98, 54)];
        c.Polygon(beak, Beak);
        c.Circle(V(88, 44), 3, Outline);
        c.Ellipse(V(52, 72), V(16, 10), Color.Hex("#EDE7DA"), rotationDegrees: -15);
    }

    // ---- interface --------------------------------------------------------------------------

    private static void FollowerShape(Canvas c)
    {
        c.Ellipse(V(64, 110), V(34, 8), Shadow);
        ReadOnlySpan<Vector2> robe = [V(34, 108), V(46, 58), V(82, 58), V(94, 108)];
        c.Polygon(robe, IconPalette.Robe);
        c.Circle(V(64, 44), 22, Outline);
        c.Circle(V(64, 44), 19, Skin);
        // The hood's lower edge is notched: it runs level at y 36 while its side tips hang to y
        // 48. The face stays open below that edge, which is where the eyes at y 46 sit.
        ReadOnlySpan<Vector2> hood = [V(40, 48), V(64, 14), V(88, 48), V(80, 36), V(48, 36)];
        c.Polygon(hood, IconPalette.Robe);
        c.Circle(V(57, 46), 3, Outline);
        c.Circle(V(71, 46), 3, Outline);
    }

    private static void CheckShape(Canvas c)
    {
        c.Circle(V(64, 64), 56, Outline);
        c.Circle(V(64, 64), 50, Check);
        c.Line(V(38, 66), V(56, 84), 14, White);
        c.Line(V(56, 84), V(92, 44), 14, White);
    }

    private static void AxeShape(Canvas c)
    {
        // The same line is drawn twice, 12 wide and then 8 wide, which leaves a 2-pixel rim on
        // each side. The other handles and the staff's shaft are built the same way.
        c.Line(V(40, 108), V(84, 24), 12, Outline);
        c.Line(V(40, 108), V(84, 24), 8, IconPalette.Handle);
        ReadOnlySpan<Vector2> blade = [V(70, 26), V(104, 18), V(110, 52), V(82, 52)];
        c.Polygon(blade, Outline);
        ReadOnlySpan<Vector2> inner = [V(74, 30), V(101, 23), V(106, 48), V(84, 48)];
        c.Polygon(inner, Metal);
        c.Line(V(101, 23), V(106, 48), 4, White);
    }

    private static void PickaxeShape(Canvas c)
    {
        c.Line(V(36, 110), V(76, 34), 12, Outline);
        c.Line(V(36, 110), V(76, 34), 8, IconPalette.Handle);
        ReadOnlySpan<Vector2> head = [V(30, 30), V(76, 20), V(112, 46), V(76, 32)];
        c.Polygon(head, Outline);
        ReadOnlySpan<Vector2> inner = [V(36, 29), V(76, 24), V(104, 43), V(76, 29)];
        c.Polygon(inner, MetalDark);
    }

    private static void SickleShape(Canvas c)
    {
        c.Line(V(38, 112), V(54, 78), 12, Outline);
        c.Line(V(38, 112), V(54, 78), 8, IconPalette.Handle);
        // At the top of the arc the outline is 14 pixels thick (y 22 to 36) and the metal 8 (y 26
        // to 34). The metal also stops 4 degrees short at each end, so the tips keep a dark rim.
        // Angles past 360 simply wrap: 380 is the same direction as 20.
        c.Polygon(Crescent(V(72, 56), 34, V(80, 62), 26, 200f, 380f), Outline);
        c.Polygon(Crescent(V(72, 56), 30, V(80, 62), 28, 204f, 376f), Metal);
    }

    /// <summary>A blade shape: an outer arc and an inner arc of another centre, joined at the tips.</summary>
    private static Vector2[] Crescent(Vector2 outerCentre, float outerRadius, Vector2 innerCentre, float innerRadius, float fromDegrees, float toDegrees)
    {
        const int STEPS = 24;
        var points = new Vector2[STEPS * 2];
        for (int i = 0; i < STEPS; i++)
        {
            // Dividing by STEPS - 1 makes the first and last points land exactly on both end
            // angles, so STEPS must stay above 1. The product is a float before the division, so
            // no fraction is lost: 200 to 380 degrees advances about 7.8 degrees a step.
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / (STEPS - 1)) * Quat.DEG_TO_RAD;
            points[i] = outerCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outerRadius;
            // The inner arc runs backwards, from the end angle to the start, so the 48 points form
            // one closed loop. Run forwards, the edges joining the arcs would cross.
            float b = (toDegrees - (toDegrees - fromDegrees) * i / (STEPS - 1)) * Quat.DEG_TO_RAD;
            points[STEPS + i] = innerCentre + new Vector2(MathF.Cos(b), MathF.Sin(b)) * innerRadius;
        }
        return points;
    }

    private static void StaffShape(Canvas c, Color shaft, Color gem)
    {
        c.Line(V(44, 112), V(76, 30), 12, Outline);
        c.Line(V(44, 112), V(76, 30), 8, shaft);
        // The faint halo lies under the gem's outline, so it shows only between radius 12 and 18.
        c.Circle(V(80, 24), 18, gem.WithAlpha(0.35f));
        c.Circle(V(80, 24), 12, Outline);
        c.Circle(V(80, 24), 9, gem);
        c.Circle(V(77, 21), 3, White);
    }

    private static void CauldronShape(Canvas c)
    {
        c.Ellipse(V(64, 110), V(44, 8), Shadow);
        c.Ellipse(V(64, 74), V(46, 36), Outline);
        c.Ellipse(V(64, 74), V(42, 32), Cauldron);
        c.Ellipse(V(64, 46), V(44, 12), Outline);
        c.Ellipse(V(64, 46), V(38, 8), Brew);
        c.Circle(V(50, 34), 6, Brew);
        c.Circle(V(72, 26), 4, Brew);
        // The feet start on the pot's lower edge and share its outline colour, so they merge with
        // the rim although they are painted last.
        c.Line(V(40, 104), V(34, 114), 8, Outline);
        c.Line(V(88, 104), V(94, 114), 8, Outline);
    }

    private static void ToggleShape(Canvas c, bool on)
    {
        // Each corner radius is half its plate's height (28 of 56, 24 of 48), which rounds the
        // ends fully. Changing a height means changing its radius too.
        c.RoundedRect(V(8, 38), V(120, 94), 28, Outline);
        c.RoundedRect(V(12, 42), V(116, 90), 24, on ? Check : Color.Hex("#B9B4AE"));
        // The knob sits 28 pixels to either side of the centre at x 64: 92 when on, 36 when off.
        c.Circle(V(on ? 92 : 36, 66), 20, Shadow);
        c.Circle(V(on ? 92 : 36, 64), 20, White);
    }

    private static void LockShape(Canvas c)
    {
        c.Ring(V(64, 50), 22, 10, Outline);
        // The body covers the lower half of the ring, leaving only the arch above y 54 as the
        // shackle.
        c.RoundedRect(V(32, 54), V(96, 106), 10, Outline);
        c.RoundedRect(V(36, 58), V(92, 102), 8, Color.Hex("#F2C14E"));
        c.Circle(V(64, 76), 7, Outline);
        c.Line(V(64, 78), V(64, 92), 6, Outline);
    }

    private static void ArrowShape(Canvas c)
    {
        // The arrow points up, its tip at y 8, so any turn given to it counts from there.
        ReadOnlySpan<Vector2> arrow = [V(64, 8), V(116, 64), V(84, 64), V(84, 118), V(44, 118), V(44, 64), V(12, 64)];
        c.Polygon(arrow, Outline);
        ReadOnlySpan<Vector2> inner = [V(64, 18), V(104, 60), V(78, 60), V(78, 112), V(50, 112), V(50, 60), V(24, 60)];
        c.Polygon(inner, White);
    }

    /// <summary>A little floating ghost with a wavy hem: the coming-soon island's pointer.</summary>
    private static void GhostShape(Canvas c)
    {
        c.Ellipse(V(64, 116), V(30, 6), Shadow);
        ReadOnlySpan<Vector2> body = [V(22, 56), V(106, 56), V(106, 100), V(92, 88), V(78, 102), V(64, 88), V(50, 102), V(36, 88), V(22, 100)];
        c.Polygon(body, Outline);
        // The head's radius of 42 meets the body's sides at x 22 and 106, as 38 meets 26 and 102
        // for the fill below. Both outline pieces precede both fills, or a dark arc would cut
        // across the body.
        c.Circle(V(64, 54), 42, Outline);
        ReadOnlySpan<Vector2> inner = [V(26, 56), V(102, 56), V(102, 92), V(92, 82), V(78, 96), V(64, 82), V(50, 96), V(36, 82), V(26, 92)];
        c.Polygon(inner, Color.Hex("#E8F4FF"));
        c.Circle(V(64, 54), 38, Color.Hex("#E8F4FF"));
        c.Ellipse(V(50, 52), V(6, 9), Outline);
        c.Ellipse(V(78, 52), V(6, 9), Outline);
        c.Ellipse(V(64, 72), V(7, 5), Outline);
    }

    /// <summary>A curled violet tentacle rising from a wave: the Kraken shrine's pointer.</summary>
    private static void KrakenShape(Canvas c)
    {
        var skin = Color.Hex("#8E44AD");
        var sucker = Color.Hex("#E0B0FF");
        c.Ellipse(V(64, 110), V(46, 12), Outline);
        c.Ellipse(V(64, 108), V(42, 9), Color.Hex("#3BA8C9"));
        // The tentacle as a chain of shrinking discs curling over at the top.
        ReadOnlySpan<Vector2> spine = [V(56, 104), V(50, 90), V(48, 76), V(50, 62), V(56, 48), V(66, 36), V(78, 30), V(88, 32), V(92, 42), V(86, 50)];
        // Outline discs shrink from radius 17 to 6.2 and skin discs from 13 to 3.1 along the ten
        // points. Separate passes keep the rims from crossing the skin. The skin radius would fall
        // below zero at a thirteenth point, so a longer spine needs a gentler step.
        for (int i = 0; i < spine.Length; i++) c.Circle(spine[i], 17f - i * 1.2f, Outline);
        for (int i = 0; i < spine.Length; i++) c.Circle(spine[i], 13f - i * 1.1f, skin);
        // Places suckers on points 1, 3, 5 and 7. Point 9 is left out, as its skin radius of 3.1
        // is smaller than the sucker's 3.5.
        for (int i = 1; i < spine.Length - 2; i += 2) c.Circle(spine[i] + V(4, 0), 3.5f, sucker);
    }

    /// <summary>Three planks between two posts: a bridge's pointer.</summary>
    private static void BridgeShape(Canvas c)
    {
        var plank = Color.Hex("#A8733F");
        var dark = Color.Hex("#7A4F2A");
        c.Ellipse(V(64, 112), V(46, 8), Shadow);
        c.RoundedRect(V(14, 48), V(114, 100), 10, Outline);
        for (int i = 0; i < 3; i++)
        {
            // Planks start at y 54, 69 and 84 and are 11 high, so 4 pixels of the dark plate show
            // between them and the last ends at 95, inside the plate's edge at 100.
            float y = 54 + i * 15;
            c.RoundedRect(V(20, y), V(108, y + 11), 4, plank);
            c.Line(V(30, y + 5), V(98, y + 5), 2, dark);
        }
        // The posts come after the planks to cover their ends, and the rail comes last so that it
        // crosses in front of both posts.
        c.RoundedRect(V(14, 24), V(30, 104), 6, Outline);
        c.RoundedRect(V(98, 24), V(114, 104), 6, Outline);
        c.RoundedRect(V(18, 28), V(26, 100), 4, dark);
        c.RoundedRect(V(102, 28), V(110, 100), 4, dark);
        c.Line(V(22, 34), V(106, 34), 4, Color.Hex("#D9B47C"));
    }

    /// <summary>A round close button's cross.</summary>
    private static void CloseShape(Canvas c)
    {
        c.Circle(V(64, 68), 54, Shadow);
        c.Circle(V(64, 64), 54, Outline);
        c.Circle(V(64, 64), 48, Color.Hex("#E0453A"));
        c.Line(V(44, 44), V(84, 84), 14, White);
        c.Line(V(84, 44), V(44, 84), 14, White);
    }
}
