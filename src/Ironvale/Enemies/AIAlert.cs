using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Enemies;

/// <summary>
/// A trigger that wakes a group of soldiers when the player walks in (once), and the entry points a companion's
/// waypoint path uses to alert single soldiers and to stop or send on the companion.
/// </summary>
public class AIAlert : Component
{
    public List<EnemySoldier?> enemies = new();
    public SceneObject? CampanionOnWP;
    public SceneObject? NotifierImageObj;
    public SceneObject? Timer;
    public AudioSource? VoiceOver1;
    public AudioSource? VoiceOver2;
    public int Rand;

    protected override void OnCreated()
    {
        var controller = Gameplay_Script_Handler.gsh;
        if (controller.Exists() && controller!.selectedLevel_Prefs == 3) Companion()?.CrossFade("WalkWithBag");
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag("Player")) return;
        foreach (var e in enemies)
            if (e.Exists()) e!.SceneObject.SetActive(true);
        SceneObject.Destroy(SceneObject);
    }

    public void AlertEnemiesOnWayPoints(int i)
    {
        var e = At(i);
        if (e.Exists()) e!.SceneObject.SetActive(true);
        Subtitles.Speak(VoiceOver1, VoiceLines.CourierPinned);
        Rand = GameRandom.Range(0, 2);
        Companion()?.CrossFade(Rand == 1 ? "Crouch" : "IdleBag");
        Mover()?.Pause(0f);
    }

    public void AlertCampanion(int j)
    {
        var e = At(j);
        var timer = e.Exists() ? e!.GetComponent<TimeScript>() : null;
        if (timer != null) timer.Stop = true;
        Subtitles.Speak(VoiceOver2, VoiceLines.CourierMovesOn);
        Companion()?.CrossFade("WalkWithBag");
        Mover()?.Resume();
    }

    // Scene events pass the indexes; a wrong one is reported instead of breaking the level.
    private EnemySoldier? At(int index)
    {
        if (index >= 0 && index < enemies.Count) return enemies[index];
        Log.Warning($"Alert '{Name}': no soldier at index {index} (the list has {enemies.Count}).");
        return null;
    }

    private LegacyAnimationPlayer? Companion() => CampanionOnWP.Exists() ? CampanionOnWP!.GetComponentInChildren<LegacyAnimationPlayer>(includeInactive: true) : null;

    private WaypointMover? Mover() => CampanionOnWP.Exists() ? CampanionOnWP!.GetComponent<WaypointMover>() : null;
}
