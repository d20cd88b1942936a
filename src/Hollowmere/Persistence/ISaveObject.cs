namespace Hollowmere.Persistence;

/// <summary>Something whose state lives in the level save under its element index (a positive number).</summary>
public interface ISaveObject
{
    int ElementIndex { get; }
    void SetElementIndex(int index);
}
