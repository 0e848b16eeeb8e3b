using System.Collections;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;

namespace Ironvale.Tweens;

/// <summary>One animated cutscene: the object that holds it and the clip whose length is its running time.</summary>
public sealed class CutsceneData
{
    public SceneObject? cutscene;
    public LegacyAnimationClip? cutsceneClip;
}

/// <summary>Plays animated cutscene objects one after another in random order (the same one may come twice) for as long as it is enabled.</summary>
/// <remarks>The wait for the next cutscene is a routine of this component, so it ends when the component does.</remarks>
public class Cutscenes : Component
{
    public CutsceneData?[] cutscenes = Array.Empty<CutsceneData?>();

    internal int currentCutsceneID;

    protected override void OnEnabled() => LoadCutscene();

    protected override void OnDisabled() => StopAllRoutines();

    public void LoadCutscene()
    {
        if (cutscenes.Length == 0) return;
        for (int i = 0; i < cutscenes.Length; i++)
        {
            var o = cutscenes[i]?.cutscene;
            if (o.Exists()) o!.SetActive(false);
        }
        currentCutsceneID = GameRandom.Range(0, cutscenes.Length);
        var entry = cutscenes[currentCutsceneID];
        if (entry?.cutscene.Exists() == true) entry.cutscene!.SetActive(true);
        if (entry?.cutsceneClip == null)
        {
            Log.Warning($"Cutscenes on '{Name}': entry {currentCutsceneID} has no clip, so it stays on show.");
            return;
        }
        StartRoutine(NextAfter(entry.cutsceneClip.Length));
    }

    private IEnumerator NextAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        LoadCutscene();
    }
}
