namespace Hollowmere.Data;

/// <summary>
/// Follower looks. <see cref="variants"/> is what play reads; the import list and the map are the
/// designer-time scratch of the variant import (<see cref="FollowerVariantImport"/>).
/// </summary>
public sealed class FollowerVisualData
{
    public const string DEFAULT_CORRUPTED_WORD = "corrupted_";

    public List<FollowerVisual> variants = new();

    /// <summary>Names of follower models to import.</summary>
    public List<string> addNewOrAllFollowersFBXHere = new();

    public Dictionary<string, FollowerVisual> map = new();

    /// <summary>Name prefix that marks the corrupted model of a variant.</summary>
    public string corruptedWord = DEFAULT_CORRUPTED_WORD;

    /// <summary>One follower look: the normal and the corrupted (converted) visual.</summary>
    public sealed class FollowerVisual
    {
        public Visual? initial;
        public Visual? corrupted;
    }

    /// <summary>The four meshes of a look, by name.</summary>
    public sealed class Visual
    {
        public string? eyes;
        public string? head;
        public string? body;
        public string? legs;
    }
}
