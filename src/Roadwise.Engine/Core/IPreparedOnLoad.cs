namespace Roadwise.Engine.Core;

/// <summary>
/// A component that makes what it will need ready while its scene loads, switched on or not (log
/// lines, tables): one first switched on in the middle of a level then allocates nothing.
/// </summary>
public interface IPreparedOnLoad
{
    /// <summary>Called once, after the scene went live and before its first frame.</summary>
    void PrepareOnLoad();
}
