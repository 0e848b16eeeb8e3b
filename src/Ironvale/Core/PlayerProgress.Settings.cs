namespace Ironvale.Core;

// Settings, one-time prompts and the markers the menu and gameplay scenes leave each other.
public sealed partial class PlayerProgress
{
    /// <summary>The effects volume, 0–1, as the slider left it (0.8 when absent).</summary>
    public float EffectsVolume
    {
        get => Store.GetFloat(Keys.EffectsVolume, Defaults.EffectsVolume);
        set => Store.SetFloat(Keys.EffectsVolume, value);
    }

    /// <summary>The music volume, 0–1 (0.4 when absent).</summary>
    public float MusicVolume
    {
        get => Store.GetFloat(Keys.MusicVolume, Defaults.MusicVolume);
        set => Store.SetFloat(Keys.MusicVolume, value);
    }

    /// <summary>The consent answer as stored: 1 once accepted, 0 while unanswered; any other value is damage.</summary>
    public int ConsentAccepted
    {
        get => Store.GetInt(Keys.ConsentAccepted, 0);
        set => Store.SetInt(Keys.ConsentAccepted, value);
    }

    /// <summary>True while auto-fire is on for the running level.</summary>
    public bool AutoFire
    {
        get => Store.GetInt(Keys.AutoFire, 0) == 1;
        set => Store.SetInt(Keys.AutoFire, value ? 1 : 0);
    }

    /// <summary>True once the auto-fire tutorial has been shown.</summary>
    public bool AutoFireTutorialShown
    {
        get => Store.GetInt(Keys.AutoFireTutorialShown, 0) != 0;
        set => Store.SetInt(Keys.AutoFireTutorialShown, value ? 1 : 0);
    }

    /// <summary>True once the player has been asked for a rating (once per installation).</summary>
    public bool RatingPromptShown
    {
        get => Store.GetInt(Keys.RatingPromptShown, 0) != 0;
        set => Store.SetInt(Keys.RatingPromptShown, value ? 1 : 0);
    }

    /// <summary>True when the menu, started after a finished level, should open the character screen.</summary>
    public bool CharacterScreenRequested
    {
        get => Store.GetInt(Keys.CharacterScreenRequested, 0) == 1;
        set => Store.SetInt(Keys.CharacterScreenRequested, value ? 1 : 0);
    }

    /// <summary>
    /// True after the next-level button sent the player on, until the menu's loading screen ends. Only "Yes" counts;
    /// setting it false deletes the key, the only way it has ever been cleared.
    /// </summary>
    public bool ComingFromGameplay
    {
        get => Store.GetString(Keys.ComingFromGameplay, "") == Keys.ComingFromGameplayYes;
        set
        {
            if (value) Store.SetString(Keys.ComingFromGameplay, Keys.ComingFromGameplayYes);
            else Store.DeleteKey(Keys.ComingFromGameplay);
        }
    }

    /// <summary>A marker both scenes write (1 as a gameplay scene starts, 0 on its next button); nothing depends on it.</summary>
    public bool ChartBoastPart
    {
        get => Store.GetInt(Keys.ChartBoastPart, 0) == 1;
        set => Store.SetInt(Keys.ChartBoastPart, value ? 1 : 0);
    }
}
