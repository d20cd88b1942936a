using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Values and keywords every shader sees, set by game code (the corruption controller publishes
/// the radius every frame; the quality manager switches <see cref="LOW_QUALITY"/>). Each world
/// keeps its own, so two worlds in one process never see each other's values.
/// </summary>
public static class ShaderGlobals
{
    public const string RADIUS = "_Radius";
    public const string SOFTNESS = "_Softness";
    public const string HANDLE_POS = "_HandlePos";
    public const string LOW_QUALITY = "_LOWQUALITY";

    private sealed class Values
    {
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Vector4> Vectors = new(StringComparer.Ordinal);
        public readonly HashSet<string> Keywords = new(StringComparer.Ordinal);
    }

    private static Values S => World.Current.Service<Values>();
    private static Dictionary<string, float> Floats => S.Floats;
    private static Dictionary<string, Vector4> Vectors => S.Vectors;
    private static HashSet<string> Keywords => S.Keywords;

    public static void SetFloat(string name, float value) => Floats[name] = value;
    public static float GetFloat(string name, float fallback = 0f) => Floats.TryGetValue(name, out var v) ? v : fallback;

    public static void SetVector(string name, Vector4 value) => Vectors[name] = value;
    public static Vector4 GetVector(string name, Vector4 fallback = default) => Vectors.TryGetValue(name, out var v) ? v : fallback;

    public static void EnableKeyword(string keyword) => Keywords.Add(keyword);
    public static void DisableKeyword(string keyword) => Keywords.Remove(keyword);
    public static bool IsKeywordEnabled(string keyword) => Keywords.Contains(keyword);

    /// <summary>Forgets every value and keyword; for tests and a fresh start.</summary>
    public static void Reset() => World.Current.Replace(new Values());
}
