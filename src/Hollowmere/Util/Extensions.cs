using System.Globalization;
using System.Numerics;
using System.Text;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Util;

/// <summary>Small operations on vectors, colours, lists, strings, scene objects and tweens.</summary>
public static class Extensions
{
    public const float TOGGLE_SCALE_DURATION = 0.25f;
    private const float BACK_OVERSHOOT = 1.70158f;

    // ---- vectors --------------------------------------------------------------------------

    public static Vector2 SetX(this Vector2 v, float x) => v with { X = x };
    public static Vector2 SetY(this Vector2 v, float y) => v with { Y = y };

    public static Vector3 Set(this Vector3 v, float? x = null, float? y = null, float? z = null) =>
        new(x ?? v.X, y ?? v.Y, z ?? v.Z);

    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };
    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };
    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };

    public static Vector3 Add(this Vector3 v, float x = 0f, float y = 0f, float z = 0f) => new(v.X + x, v.Y + y, v.Z + z);
    public static Vector3 AddX(this Vector3 v, float x) => v with { X = v.X + x };

    /// <summary>Re-maps a value from one range to another, without clamping.</summary>
    public static float Map(this float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    // ---- colours --------------------------------------------------------------------------

    public static Color SetA(this Color c, float alpha) => c.WithAlpha(alpha);

    /// <summary>An HTML-style colour ("#RRGGBB", "#RGB", with alpha, or a name); transparent black when it does not parse.</summary>
    public static Color ToColor(this string? text) => Color.TryParseHtml(text, out var c) ? c : Color.Clear;

    public static Color LinearToGamma(this Color c) =>
        new(MathF.Pow(c.R, 2.2f), MathF.Pow(c.G, 2.2f), MathF.Pow(c.B, 2.2f), c.A);

    // ---- lists ----------------------------------------------------------------------------

    /// <summary>A uniformly random element; a non-zero seed first reseeds the shared generator.</summary>
    public static T PickRandom<T>(this IReadOnlyList<T> sequence, int seed = 0)
    {
        if (sequence.Count == 0) throw new ArgumentException("Cannot pick from an empty list.", nameof(sequence));
        if (seed != 0) GameRandom.Reseed(seed);
        return sequence[GameRandom.Shared.Next(sequence.Count)];
    }

    /// <summary>
    /// A lazy random reordering; each enumeration reorders anew. The sort keys come from the game's
    /// generator (64 bits, as good as fresh unique ids) so that a recorded run replays the same order.
    /// </summary>
    public static IEnumerable<T> Shuffle<T>(this IEnumerable<T> sequence) => sequence.OrderBy(_ => GameRandom.Shared.NextInt64());

    /// <summary>The element at the index clamped into the list; the default of <typeparamref name="T"/> for an empty list.</summary>
    public static T? PickClamped<T>(this IReadOnlyList<T> list, int index)
    {
        if (list.Count == 0) return default;
        return list[Math.Clamp(index, 0, list.Count - 1)];
    }

    /// <summary>Among the first <paramref name="size"/> items (all when negative), the nearest to the point; the first wins a tie.</summary>
    public static T? GetClosest<T>(this IReadOnlyList<T> items, Vector3 from, int size = -1) where T : Component
    {
        int n = size < 0 ? items.Count : Math.Min(size, items.Count);
        T? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var item = items[i];
            if (item == null) continue;
            float d = Vector3.DistanceSquared(item.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = item;
            }
        }
        return best;
    }

    // ---- strings --------------------------------------------------------------------------

    /// <summary>
    /// Upper-cases the first letter and puts the separator before every capital whose preceding
    /// character is not a capital: CorruptedWood gives Corrupted_Wood, runs of capitals stay together.
    /// </summary>
    public static string? SplitPascalCase(this string? input, string separator = "_")
    {
        if (string.IsNullOrEmpty(input)) return input;
        var sb = new StringBuilder(input.Length + 4);
        sb.Append(char.IsLetter(input[0]) ? char.ToUpperInvariant(input[0]) : input[0]);
        for (int i = 1; i < input.Length; i++)
        {
            if (char.IsUpper(input[i]) && !char.IsUpper(input[i - 1])) sb.Append(separator);
            sb.Append(input[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Whole numbers separated by <paramref name="separator"/>, white space and a sign allowed.
    /// Throws <see cref="FormatException"/> (or <see cref="OverflowException"/>) when a piece, an
    /// empty one included, is not a 32-bit number.
    /// </summary>
    public static int[] SplitToInt(this string text, char separator = ',')
    {
        var pieces = text.Split(separator);
        var numbers = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            numbers[i] = int.Parse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return numbers;
    }

    // ---- comparisons ----------------------------------------------------------------------

    /// <summary>Equal within a relative millionth, or within a few of the smallest float steps near zero.</summary>
    public static bool Approx(this float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>The same orientation within <paramref name="precision"/> (a quaternion and its negation agree).</summary>
    public static bool Approx(this Quaternion q1, Quaternion q2, float precision) =>
        MathF.Abs(Quaternion.Dot(q1, q2)) >= 1f - precision;

    // ---- counting loops -------------------------------------------------------------------

    /// <summary>Lets <c>foreach (var i in 3)</c> count 0, 1, 2.</summary>
    public static IEnumerator<int> GetEnumerator(this int number)
    {
        for (int i = 0; i < number; i++) yield return i;
    }

    /// <summary>Lets <c>foreach (var i in 2..5)</c> count 2 to 5 inclusive; ranges from the end are refused.</summary>
    public static IEnumerator<int> GetEnumerator(this Range range)
    {
        if (range.Start.IsFromEnd || range.End.IsFromEnd)
            throw new NotSupportedException("A range counted from the end has no numbers to count.");
        return Count(range.Start.Value, range.End.Value);

        static IEnumerator<int> Count(int from, int to)
        {
            for (int i = from; i <= to; i++) yield return i;
        }
    }

    // ---- scene objects --------------------------------------------------------------------

    /// <summary>Direct children whose own active flag is set.</summary>
    public static int ActiveChildCount(this GameObject obj)
    {
        int n = 0;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>Destroys every direct child, last first.</summary>
    public static void DestroyChildren(this GameObject obj)
    {
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) GameObject.Destroy(children[i].GameObject);
    }

    public static T GetOrAddComponent<T>(this Component c) where T : Component, new() => c.GameObject.GetOrAddComponent<T>();

    // ---- tweens ---------------------------------------------------------------------------

    public static T DestroyOnComplete<T>(this T tween, GameObject target) where T : Tween =>
        tween.OnComplete(() => GameObject.Destroy(target));

    public static T DisableOnComplete<T>(this T tween, GameObject target) where T : Tween =>
        tween.OnComplete(() => { if (target) target.SetActive(false); });

    /// <summary>
    /// Pops an object in (from scale 0 to <paramref name="defaultScale"/>, back-out ease) or out (to
    /// 0, back-in ease) over a quarter second, stopping its running tweens first. With
    /// <paramref name="handleActivation"/> it is activated before popping in and deactivated once
    /// popped out.
    /// </summary>
    public static Tween ToggleWithScaleAnim(this GameObject obj, bool on, bool handleActivation, float defaultScale = 1f)
    {
        var t = obj.Transform;
        if (on)
        {
            if (handleActivation) obj.SetActive(true);
            t.KillTweens();
            t.LocalScale = Vector3.Zero;
            return t.TweenScale(defaultScale, TOGGLE_SCALE_DURATION).SetEase(Ease.OutBack, BACK_OVERSHOOT);
        }
        t.KillTweens();
        var tween = t.TweenScale(0f, TOGGLE_SCALE_DURATION).SetEase(Ease.InBack, BACK_OVERSHOOT);
        if (handleActivation) tween.DisableOnComplete(obj);
        return tween;
    }
}
