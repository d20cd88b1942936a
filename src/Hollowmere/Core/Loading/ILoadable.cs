namespace Hollowmere.Core.Loading;

/// <summary>Anything that shows a progress from 0 to 1.</summary>
public interface ILoadable
{
    void Progress(float progress);
}
