namespace Hollowmere.Engine.Input;

/// <summary>Where a finger comes from; only one source steers at a time.</summary>
public enum FingerSource
{
    Mouse,
    Touch,
    Keys,
}
