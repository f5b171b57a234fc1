using Roadwise.Engine.Storage;

namespace Roadwise.Game.Level;

/// <summary>Writes theme progress so that an earned level stays open.</summary>
public static class Progress
{
    /// <summary>Stores the larger of the stored count and <paramref name="count"/> under <paramref name="key"/>.</summary>
    public static void RaiseLevelCount(IPreferenceStore prefs, string key, int count)
    {
        if (count > prefs.GetInt(key)) prefs.SetInt(key, count);
    }
}
