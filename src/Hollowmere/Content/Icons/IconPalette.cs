/*
 * Keeps one shared set of named colours, set up once when the type is first used and fixed from
 * then on, so a value changed here reaches every drawing that reads the field. The colours are
 * opaque six-digit hex strings apart from the shadow, which is given as floats with an alpha of
 * its own.
 */
using Hollowmere.Engine.Maths;

namespace Hollowmere.Content.Icons;

/// <summary>The interface palette: flat fills in the island's colours, and their violet corrupted twins.</summary>
internal static class IconPalette
{
    public static readonly Color Outline = Color.Hex("#3A2E2A");
    /// <summary>
    /// Black at 18 percent opacity: blended in the usual way it keeps 82 percent of what lies
    /// beneath, so a channel of 200 drops to 164.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.18f);
    public static readonly Color White = Color.Hex("#FFFFFF");

    public static readonly Color Bark = Color.Hex("#8B5A3C");
    public static readonly Color BarkDark = Color.Hex("#6B4129");
    public static readonly Color Wood = Color.Hex("#D9A46A");
    public static readonly Color WoodRing = Color.Hex("#B97F48");

    public static readonly Color Rock = Color.Hex("#9AA3A8");
    /// <summary>
    /// Lighter than Rock by roughly 40 of 255 per channel (red goes from 154 to 194), while
    /// RockDark is darker by about as much (115), so the three tones stay distinct side by side.
    /// </summary>
    public static readonly Color RockTop = Color.Hex("#C2C8CC");
    public static readonly Color RockDark = Color.Hex("#737C82");

    public static readonly Color Cap = Color.Hex("#D9534F");
    public static readonly Color Stem = Color.Hex("#F3E9D2");

    public static readonly Color Pumpkin = Color.Hex("#F08A24");
    public static readonly Color PumpkinDark = Color.Hex("#C96A12");
    public static readonly Color Stalk = Color.Hex("#3F7D2E");

    public static readonly Color Fish = Color.Hex("#5BB7D9");
    public static readonly Color FishBelly = Color.Hex("#CDEEF7");
    public static readonly Color FishFin = Color.Hex("#2E86AB");

    public static readonly Color Wool = Color.Hex("#F4F1EA");
    public static readonly Color SheepFace = Color.Hex("#4A4040");
    /// <summary>
    /// Equal to White but a field of its own, so the hen can be tinted without changing what is
    /// drawn with White.
    /// </summary>
    public static readonly Color Hen = Color.Hex("#FFFFFF");
    public static readonly Color Comb = Color.Hex("#E0453A");
    public static readonly Color Beak = Color.Hex("#F2B134");

    // Corrupted twins: bare, violet, with glowing cracks.
    public static readonly Color CorruptBark = Color.Hex("#3B2B45");
    public static readonly Color CorruptWood = Color.Hex("#7B4FA0");
    public static readonly Color CorruptRing = Color.Hex("#5E3A80");
    public static readonly Color CorruptRock = Color.Hex("#5A5566");
    /// <summary>
    /// Keeps the order of the healthy pair, the top lighter than the body, but with a smaller step:
    /// red 118 against 90, where RockTop and Rock differ by 40.
    /// </summary>
    public static readonly Color CorruptRockTop = Color.Hex("#76708A");
    public static readonly Color Glow = Color.Hex("#C86BFF");
    public static readonly Color CorruptCap = Color.Hex("#8E44AD");
    public static readonly Color CorruptDots = Color.Hex("#E0B0FF");
    public static readonly Color CorruptPumpkin = Color.Hex("#6C3483");
    public static readonly Color CorruptPumpkinDark = Color.Hex("#4E2560");

    public static readonly Color Check = Color.Hex("#3AEA88");
    public static readonly Color Metal = Color.Hex("#C9D1D6");
    public static readonly Color MetalDark = Color.Hex("#8C979E");
    public static readonly Color Handle = Color.Hex("#A8733F");
    public static readonly Color Cauldron = Color.Hex("#3E3A45");
    public static readonly Color Brew = Color.Hex("#7CC36A");
    public static readonly Color Follower = Color.Hex("#E8B04A");
    public static readonly Color Robe = Color.Hex("#7A5BA6");
    public static readonly Color Skin = Color.Hex("#F2C7A5");
}
