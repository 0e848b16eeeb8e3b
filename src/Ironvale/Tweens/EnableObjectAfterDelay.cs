using System.Collections;
using Ironvale.Engine.Core;

namespace Ironvale.Tweens;

/// <summary>Shows and hides objects on a timetable of real seconds after its own object is enabled, even while the game is paused.</summary>
/// <remarks>Each object waits in its own routine of this component, so nothing fires once the component is disabled.</remarks>
public class EnableObjectAfterDelay : Component
{
    public List<SceneObject?> EnableObjects = new();
    public float[] EnableTime = Array.Empty<float>();
    public List<SceneObject?> DisableObjects = new();
    public float[] DisableTime = Array.Empty<float>();

    /// <summary>When set, <see cref="objectOnDisable"/> is shown as this object is disabled.</summary>
    public bool showOnDisable;
    public SceneObject? objectOnDisable;

    protected override void OnEnabled()
    {
        Schedule(EnableObjects, EnableTime, show: true);
        Schedule(DisableObjects, DisableTime, show: false);
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        if (showOnDisable && objectOnDisable.Exists()) objectOnDisable!.SetActive(true);
    }

    private void Schedule(List<SceneObject?> objects, float[] times, bool show)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.Exists()) continue;
            // An object listed twice takes the time of its first place in the list.
            int first = objects.IndexOf(o);
            if (first >= times.Length)
            {
                Log.Warning($"EnableObjectAfterDelay on '{Name}': '{o!.Name}' has no time; it is left as it is.");
                continue;
            }
            StartRoutine(SetAfter(o!, times[first], show));
        }
    }

    private static IEnumerator SetAfter(SceneObject target, float seconds, bool show)
    {
        yield return Wait.RealSeconds(seconds);
        if (target.Exists()) target.SetActive(show);
    }
}
