using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Level;

/// <summary>
/// Free mode's run: the time the player has held out in play (from the objectives' OK to his death, paused time left
/// out), and the end-of-run report that shows it with the kills.
/// </summary>
public class SurvivalRun : Component
{
    public Gameplay_Script_Handler? controller;

    /// <summary>Seconds of play survived so far.</summary>
    public float SecondsSurvived;

    /// <summary>Enemies killed in the run.</summary>
    public int Kills => controller.Exists() ? controller!.CurrentLevel?.KillCount ?? 0 : 0;

    /// <summary>The time survived as the report shows it, "mm:ss".</summary>
    public string TimeText => NumberText.Clock(MathF.Floor(SecondsSurvived));

    protected override void OnFrame()
    {
        var c = controller;
        if (!c.Exists() || !c!.showingPrimaryObjectives || c.level_complete_or_fail_event) return;
        if (Shown(c.objective_dailoug) || Shown(c.pause_dailoug)) return;
        var p = c.PlayerComponent;
        if (p == null || p.IsDead || p.paused || !p.IsActiveAndEnabled) return;
        SecondsSurvived += GameTime.DeltaTime;
    }

    private static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;
}

/// <summary>Writes the run's figures into the texts of the object it sits on whenever that object is shown.</summary>
public class SurvivalReport : Component
{
    public SurvivalRun? run;
    public Text? KillsText, TimeText;

    /// <summary>A text that reads this prefix followed by the time survived (the trophy's headline).</summary>
    public Text? Headline;
    public string HeadlinePrefix = "";

    protected override void OnEnabled()
    {
        if (!run.Exists()) return;
        if (KillsText != null) KillsText.Value = NumberText.Of(run!.Kills);
        if (TimeText != null) TimeText.Value = run!.TimeText;
        if (Headline != null) Headline.Value = HeadlinePrefix + run!.TimeText;
    }
}
