using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

/// <summary>
/// Fills the level-complete dialog's statistics rows. The health figure is the health bar's fill shown as a
/// percentage (0.0–1.0 becomes 0–100, rounded to a whole number).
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
        if (!controller.Exists() || controller!.selectedLevel_Prefs == 1) return;
        foreach (var s in Stats) s?.SetActive(true);
        var level = controller.totalLevels.Count > controller.selectedLevel_Prefs && controller.selectedLevel_Prefs >= 0
            ? controller.totalLevels[controller.selectedLevel_Prefs]?.GetComponent<LevelModel>()
            : null;
        _enemies = level?.TotalNoEnemies ?? 0;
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
