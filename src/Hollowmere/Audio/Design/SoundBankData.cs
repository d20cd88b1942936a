namespace Hollowmere.Audio.Design;

/// <summary>The file content/sounds.json: every sound effect of the game by name, as synthesis recipes.</summary>
public sealed class SoundBankData
{
    /// <summary>By name: a slot of <see cref="Sounds"/>, or any other name gameplay data refers to.</summary>
    public Dictionary<string, SoundRecipe> effects = new();
}
