using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Level;

/// <summary>
/// Fills the level-complete dialog's statistics rows for the level that was played. The health figure is the health
/// bar's fill shown as a percentage (0.0–1.0 becomes 0–100, rounded to a whole number). Kills are the level's enemy
/// count, or in free mode the soldiers killed in the run; head shots are not counted in play, so their figure is
/// drawn from the kills.
/// </summary>
public class StatsValueScriptOnLevComplete : Component
{
    public List<SceneObject> Stats = new();
    public Text? HealthText, HeadShotText, KillCountText, AccuracyText;
    public Image? Health;

    private int _enemies;

    protected override void OnEnabled()
    {
        var controller = Gameplay_Script_Handler.gsh;
        if (!controller.Exists()) return;
        bool free = MyGameConstants.ModSelected == MyGameConstants.FreeMod;
        // The level number is the menu's last choice in free mode, not the arena's; only a numbered level 1 has no rows.
        if (!free && controller!.selectedLevel_Prefs == 1) return;
        foreach (var s in Stats) s?.SetActive(true);
        var level = controller!.CurrentLevel;
        _enemies = level == null ? 0 : free ? level.KillCount : level.TotalNoEnemies;
        HealthCounter();
        HeadShotCounter();
        KillCounter();
        AccuracyCounter();
    }

    public void HealthCounter()
    {
        float fill = Health != null ? Health.FillAmount : 0f;
        if (HealthText != null) HealthText.Value = NumberText.Of((int)MathF.Round(Math.Clamp(fill, 0f, 1f) * 100f)) + " % ";
    }

    public void HeadShotCounter()
    {
        int n = _enemies;
        int r = n > 1 ? GameRandom.Range(0, n) : 0;
        int figure = r == 0 ? 0 : n / r;
        if (HeadShotText != null) HeadShotText.Value = NumberText.Of(figure);
    }

    public void KillCounter()
    {
        if (KillCountText != null) KillCountText.Value = NumberText.Of(_enemies);
    }

    public void AccuracyCounter()
    {
        if (AccuracyText != null) AccuracyText.Value = NumberText.Of(GameRandom.Range(62, 91)) + " % ";
    }
}
