using Ironvale.Engine.Rendering;

namespace Ironvale.Menus;

/// <summary>
/// The three quality buttons of the settings (1 low, 2 medium, 3 high): the level each sets and the sample count
/// it sets over the level's own. A level kept from an earlier run comes back the way its button set it.
/// </summary>
public static class QualityChoices
{
    /// <summary>The level and anti-aliasing of a button, or null for a number that is no button.</summary>
    public static (int Level, int AntiAliasing)? Of(int choice) => choice switch
    {
        1 => (1, 0),
        2 => (3, 0),
        3 => (5, 1),
        _ => null,
    };

    /// <summary>The button that sets <paramref name="level"/>, or 0 when none does.</summary>
    public static int ChoiceFor(int level) => level switch { 1 => 1, 3 => 2, 5 => 3, _ => 0 };

    /// <summary>The button lit for the level in use: the nearest one at or above it.</summary>
    public static int Lit(int level) => level <= 1 ? 1 : level <= 3 ? 2 : 3;

    /// <summary>What a button does: its level, then its own sample count over the level's, kept for the next start; false for no button.</summary>
    public static bool Choose(int choice)
    {
        if (Of(choice) is not { } c) return false;
        QualitySettings.Level = c.Level;
        QualitySettings.VSyncCount = 0;
        QualitySettings.AntiAliasing = c.AntiAliasing;
        // What applies the settings puts the player's own vertical sync back when this is written.
        PlayerProgress.Current.GraphicsQuality = c.Level;
        return true;
    }

    /// <summary>Sets the level of <paramref name="level"/> now, with its button's sample count when a button sets it.</summary>
    public static void ApplyLevel(int level)
    {
        QualitySettings.Level = level;
        if (Of(ChoiceFor(level)) is { } c) QualitySettings.AntiAliasing = c.AntiAliasing;
    }
}
