using System.Numerics;
using Hollowmere.Engine.Imaging;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Autoplay;

/// <summary>
/// The balance report's picture. Top: the Cauldron's level against simulated minutes, with the
/// two-to-five-minute window each level should land in shaded after the level before it. Below
/// it, a lane per other building with a dot at each of its level-ups. Bottom: a column per minute
/// of how much came in, stacked by resource. Grid lines every five minutes (stronger every fifteen) and
/// every level; numbers on the axes in a small block font, since the engine paints no text.
/// </summary>
public static class BalanceChart
{
    public const int WIDTH = 1280;
    public const int HEIGHT = 800;

    /// <summary>A level should come this long after the one before it, at the soonest and latest.</summary>
    public const double BAND_FROM_SECONDS = 120, BAND_TO_SECONDS = 300;

    /// <summary>The time axis spans at least an hour, so the charts of two balances share a scale and compare side by side.</summary>
    public const double MIN_MINUTES = 60;

    private const float LEFT = 60, RIGHT = WIDTH - 24;
    private const float CURVE_TOP = 24, CURVE_BOTTOM = 430;
    private const float LANES_TOP = 446, LANE_HEIGHT = 12;
    private const float GATHER_TOP = 580, GATHER_BOTTOM = 770;

    private static readonly Color Background = new(0.98f, 0.97f, 0.94f);
    private static readonly Color Axis = new(0.25f, 0.25f, 0.28f);
    private static readonly Color Grid = new(0.86f, 0.85f, 0.82f);
    private static readonly Color StrongGrid = new(0.72f, 0.71f, 0.68f);
    private static readonly Color Band = new(0.45f, 0.75f, 0.45f, 0.35f);
    private static readonly Color Curve = new(0.55f, 0.2f, 0.6f);

    private static readonly Color[] BuildingColours =
    [
        new(0.85f, 0.4f, 0.1f), new(0.1f, 0.5f, 0.8f), new(0.2f, 0.6f, 0.3f), new(0.8f, 0.2f, 0.3f),
        new(0.5f, 0.4f, 0.2f), new(0.3f, 0.3f, 0.7f), new(0.7f, 0.6f, 0.1f), new(0.2f, 0.6f, 0.6f),
    ];

    /// <summary>One per <see cref="BalanceReport.Stored"/>: wood, stone, mushroom, pumpkin, the four corrupted, fish.</summary>
    private static readonly Color[] ResourceColours =
    [
        new(0.55f, 0.35f, 0.15f), new(0.5f, 0.5f, 0.55f), new(0.85f, 0.2f, 0.2f), new(0.95f, 0.55f, 0.1f),
        new(0.4f, 0.2f, 0.5f), new(0.35f, 0.3f, 0.45f), new(0.6f, 0.2f, 0.55f), new(0.7f, 0.35f, 0.6f), new(0.15f, 0.45f, 0.85f),
    ];

    public static Image Draw(BalanceReport report)
    {
        var image = new Image(WIDTH, HEIGHT);
        var canvas = new Canvas(image);
        canvas.Clear(Background);

        double minutes = Math.Max(MIN_MINUTES, Math.Ceiling(Math.Max(report.EndedAt, LastTime(report)) / 60d));
        float X(double seconds) => LEFT + (float)(seconds / 60d / minutes) * (RIGHT - LEFT);

        var cauldron = new List<BalanceReport.Row>();
        var others = new List<string>();
        foreach (var row in report.Rows)
        {
            if (row.LevelUp.Building == "Cauldron") cauldron.Add(row);
            else if (!others.Contains(row.LevelUp.Building)) others.Add(row.LevelUp.Building);
        }
        // Room above the last level reached for the window of the next, unless there is none.
        int topLevel = cauldron.Count == 0 ? 1 : Math.Max(1, cauldron[^1].LevelUp.Level + (report.Finished ? 0 : 1));
        float LevelY(double level) => CURVE_BOTTOM - (float)(level / topLevel) * (CURVE_BOTTOM - CURVE_TOP);

        // Minute grid across both panels, with its numbers under each.
        int minuteStep = minutes > 30 ? 15 : 5;
        for (int m = 0; m <= minutes; m++)
        {
            if (m % 5 != 0) continue;
            var colour = m % 15 == 0 ? StrongGrid : Grid;
            float x = X(m * 60d);
            canvas.Line(new Vector2(x, CURVE_TOP), new Vector2(x, CURVE_BOTTOM), 1f, colour);
            canvas.Line(new Vector2(x, GATHER_TOP), new Vector2(x, GATHER_BOTTOM), 1f, colour);
            if (m % minuteStep == 0)
            {
                Digits(canvas, m, new Vector2(x, CURVE_BOTTOM + 4), Axis, centred: true);
                Digits(canvas, m, new Vector2(x, GATHER_BOTTOM + 4), Axis, centred: true);
            }
        }
        int levelStep = topLevel > 12 ? 5 : 1;
        for (int level = 0; level <= topLevel; level++)
        {
            float y = LevelY(level);
            canvas.Line(new Vector2(LEFT, y), new Vector2(RIGHT, y), 1f, Grid);
            if (level % levelStep == 0) Digits(canvas, level, new Vector2(LEFT - 8, y - 5), Axis, centred: false, rightAligned: true);
        }

        // Each level's window, counted from the level before it; the next level's too, while it is still to come.
        for (int i = 0; i < cauldron.Count - (report.Finished ? 1 : 0); i++)
        {
            var from = cauldron[i].LevelUp;
            Shade(canvas, X(from.SimulatedSeconds + BAND_FROM_SECONDS), X(from.SimulatedSeconds + BAND_TO_SECONDS), LevelY(from.Level + 1), LevelY(from.Level));
        }

        // The Cauldron's level as steps: flat until a level-up, then up.
        var at = new Vector2(X(0), LevelY(0));
        foreach (var row in cauldron)
        {
            var step = new Vector2(X(row.LevelUp.SimulatedSeconds), at.Y);
            canvas.Line(at, step, 2.5f, Curve);
            var up = new Vector2(step.X, LevelY(row.LevelUp.Level));
            canvas.Line(step, up, 2.5f, Curve);
            at = up;
        }
        canvas.Line(at, new Vector2(X(report.EndedAt), at.Y), 2.5f, Curve);
        foreach (var row in cauldron) canvas.Circle(new Vector2(X(row.LevelUp.SimulatedSeconds), LevelY(row.LevelUp.Level)), 4f, Curve);

        // A lane per other building, a dot per level-up, in the order they first levelled.
        for (int lane = 0; lane < others.Count; lane++)
        {
            float y = LANES_TOP + lane * LANE_HEIGHT + LANE_HEIGHT / 2f;
            var colour = BuildingColours[lane % BuildingColours.Length];
            canvas.Line(new Vector2(LEFT, y), new Vector2(RIGHT, y), 1f, Grid);
            foreach (var row in report.Rows)
                if (row.LevelUp.Building == others[lane]) canvas.Circle(new Vector2(X(row.LevelUp.SimulatedSeconds), y), 4f, colour);
        }

        // What came in each minute, one column per minute with a piece per resource stacked from
        // the bottom, scaled to the busiest minute: the total and its mix read at once.
        var gathered = report.GatheredPerMinute;
        int most = 1;
        foreach (var minute in gathered)
        {
            int total = 0;
            foreach (int n in minute) total += n;
            most = Math.Max(most, total);
        }
        float perUnit = (GATHER_BOTTOM - GATHER_TOP) / most;
        canvas.Line(new Vector2(LEFT, GATHER_TOP), new Vector2(RIGHT, GATHER_TOP), 1f, Grid);
        Digits(canvas, most, new Vector2(LEFT - 8, GATHER_TOP - 5), Axis, centred: false, rightAligned: true);
        Digits(canvas, 0, new Vector2(LEFT - 8, GATHER_BOTTOM - 5), Axis, centred: false, rightAligned: true);
        for (int m = 0; m < gathered.Count; m++)
        {
            float x0 = X(m * 60d) + 1f, x1 = MathF.Min(X((m + 1) * 60d) - 1f, RIGHT);
            if (x1 <= x0) continue;
            float bottom = GATHER_BOTTOM;
            for (int r = 0; r < BalanceReport.Stored.Length; r++)
            {
                int n = gathered[m][r];
                if (n <= 0) continue;
                float top = bottom - n * perUnit;
                canvas.Polygon([new(x0, top), new(x1, top), new(x1, bottom), new(x0, bottom)], ResourceColours[r]);
                bottom = top;
            }
        }

        // Axes last, over the grid.
        canvas.Line(new Vector2(LEFT, CURVE_TOP), new Vector2(LEFT, CURVE_BOTTOM), 1.5f, Axis);
        canvas.Line(new Vector2(LEFT, CURVE_BOTTOM), new Vector2(RIGHT, CURVE_BOTTOM), 1.5f, Axis);
        canvas.Line(new Vector2(LEFT, GATHER_TOP), new Vector2(LEFT, GATHER_BOTTOM), 1.5f, Axis);
        canvas.Line(new Vector2(LEFT, GATHER_BOTTOM), new Vector2(RIGHT, GATHER_BOTTOM), 1.5f, Axis);
        return image;
    }

    private static double LastTime(BalanceReport report) => report.Rows.Count == 0 ? 0 : report.Rows[^1].LevelUp.SimulatedSeconds;

    private static void Shade(Canvas canvas, float x0, float x1, float top, float bottom)
    {
        x1 = MathF.Min(x1, RIGHT);
        if (x1 <= x0) return;
        canvas.Polygon([new(x0, top), new(x1, top), new(x1, bottom), new(x0, bottom)], Band);
    }

    // ---- numbers ------------------------------------------------------------------------------

    /// <summary>Each digit as five rows of three pixels, the high bit on the left.</summary>
    private static readonly int[][] Glyphs =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 1, 1], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    private const float DOT = 2f;

    private static void Digits(Canvas canvas, int value, Vector2 at, Color colour, bool centred, bool rightAligned = false)
    {
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float width = text.Length * 4 * DOT - DOT;
        float x = centred ? at.X - width / 2f : rightAligned ? at.X - width : at.X;
        foreach (char c in text)
        {
            var glyph = Glyphs[c - '0'];
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 3; col++)
                    if ((glyph[row] & (4 >> col)) != 0)
                    {
                        var min = new Vector2(x + col * DOT, at.Y + row * DOT);
                        canvas.RoundedRect(min, min + new Vector2(DOT), 0f, colour);
                    }
            x += 4 * DOT;
        }
    }
}
