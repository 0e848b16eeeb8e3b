using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;
using Ironvale.Engine.UI;

namespace Ironvale.Tweens;

/// <summary>One camera shot: where the camera starts, where it ends and how long it takes.</summary>
public sealed class Cutscene
{
    public Transform? startingTransform;
    public Transform? endingTransform;
    public float duration;
}

/// <summary>
/// Flies a camera through a list of shots, each opening from black and closing to black, once or in a loop, from the
/// first shot or a random one; at the end it switches itself (or the camera's own tweener) off.
/// </summary>
/// <remarks>
/// The camera moves follow game time, the shot changes and fade-outs real time. Those delayed steps are held by the
/// component and stopped when it is disabled or destroyed, so a shot never starts or moves the camera afterwards.
/// </remarks>
public class CutsceneTweener : Component
{
    public bool isRandom;
    public bool isLoop;
    public Transform? cameraObject;
    public Image? fadeImage;
    public Cutscene[] cutscenes = Array.Empty<Cutscene>();

    internal int sceneIndex = -1;

    /// <summary>Raised with the index of every shot as it starts (for tests and the HUD).</summary>
    public event Action<int>? ShotStarted;

    private readonly Action _nextShot;
    private readonly Action _fadeOut;
    private Tween? _fadeOutCall;
    private Tween? _nextCall;
    private float _fadeSeconds;

    public CutsceneTweener()
    {
        _nextShot = NextShotStep;
        _fadeOut = FadeOutStep;
    }

    protected override void OnEnabled()
    {
        GameTime.TimeScale = 1f;
        // -1 to count − 2, so the first shot shown (one past it) is any shot with the same chance.
        sceneIndex = isRandom ? GameRandom.Range(-1, cutscenes.Length - 1) : -1;
        NextShot();
    }

    protected override void OnDisabled()
    {
        StopSteps();
        if (cameraObject.Exists()) Engine.Tweening.Tweens.StopAll(cameraObject!);
        if (fadeImage.Exists())
        {
            Engine.Tweening.Tweens.StopAll(fadeImage!);
            fadeImage!.Color = Color.Clear;
        }
    }

    public void NextShot()
    {
        int index = sceneIndex + 1;
        int count = cutscenes.Length;
        if (isLoop && count > 0)
        {
            index %= count;
            sceneIndex = index;
        }
        else
        {
            sceneIndex = index;
            if (index >= count)
            {
                End();
                return;
            }
        }
        ShowShot(index);
    }

    private void End()
    {
        var other = cameraObject.Exists() ? cameraObject!.SceneObject.GetComponent<CutsceneTweener>() : null;
        if (other != null) other.Enabled = false;
        else SceneObject.SetActive(false);
    }

    private void ShowShot(int index)
    {
        StopSteps();
        var shot = cutscenes[index];
        float d = shot?.duration ?? 0f;
        if (!float.IsFinite(d) || d < 0f) d = 0f;
        _fadeSeconds = d * 0.1f;
        if (cameraObject.Exists())
        {
            var cam = cameraObject!;
            Engine.Tweening.Tweens.StopAll(cam);
            if (fadeImage.Exists())
            {
                var fade = fadeImage!;
                Engine.Tweening.Tweens.StopAll(fade);
                fade.Color = Color.Black;
                FadeTo(fade, 0f, _fadeSeconds);
            }
            if (shot?.startingTransform != null && shot.startingTransform.Exists())
            {
                cam.Position = shot.startingTransform.Position;
                cam.Rotation = shot.startingTransform.Rotation;
            }
            if (shot?.endingTransform != null && shot.endingTransform.Exists())
            {
                cam.TweenPosition(shot.endingTransform.Position, d);
                cam.TweenRotation(shot.endingTransform.EulerAngles, d, RotateMode.Fast);
            }
        }
        ShotStarted?.Invoke(index);
        _fadeOutCall = Engine.Tweening.Tweens.DelayedCall(d * 0.9f, _fadeOut, TimeBase.Unscaled).WithTarget(this);
        _nextCall = Engine.Tweening.Tweens.DelayedCall(d, _nextShot, TimeBase.Unscaled).WithTarget(this);
    }

    private void FadeOutStep()
    {
        if (!IsActiveAndEnabled || !fadeImage.Exists()) return;
        FadeTo(fadeImage!, 1f, _fadeSeconds);
    }

    private void NextShotStep()
    {
        if (!IsActiveAndEnabled) return;
        NextShot();
    }

    private static void FadeTo(Image image, float alpha, float seconds) =>
        Engine.Tweening.Tweens.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), alpha, seconds).WithTarget(image);

    private void StopSteps()
    {
        _fadeOutCall?.Stop();
        _nextCall?.Stop();
        _fadeOutCall = null;
        _nextCall = null;
    }
}
