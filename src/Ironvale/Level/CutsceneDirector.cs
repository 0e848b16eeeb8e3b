using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>What a cut-scene actor is doing between two of its marks.</summary>
public enum CutscenePose
{
    Idle = 0,
    Walk = 1,
    Run = 2,
    Crouch = 3,
    Aim = 4,
}

/// <summary>An actor's mark: where it stands at a time and what it does until the next mark.</summary>
public readonly record struct ActorMark(float Time, Vector3 Position, CutscenePose Pose);

/// <summary>One camera shot: from a placement to another over its time span, always looking at a point that moves too.</summary>
public readonly record struct CameraShot(float Start, float End, Vector3 From, Vector3 To, Vector3 LookFrom, Vector3 LookTo);

/// <summary>
/// Stages a short scripted scene on game time: actors walk between their marks with matching poses and a camera plays
/// its shots. When shown it sends its start signal (the level's intro routine hangs on it) and holds the player still.
/// </summary>
public class CutsceneDirector : Component
{
    /// <summary>The camera this scene plays through; it ranks above the player's own while the scene is shown.</summary>
    public Transform? cameraTransform;

    /// <summary>Held still (and unable to shoot) while the scene plays.</summary>
    public FPSPlayer? player;

    /// <summary>Raised when the scene is shown; the level's intro starts from it.</summary>
    public event Action? Started;

    private readonly List<(Transform Actor, Animator? Animator, ActorMark[] Marks)> _actors = new();
    private readonly List<CameraShot> _shots = new();
    private float _time;
    private bool _pausedPlayer;

    /// <summary>Seconds of game time since the scene was shown.</summary>
    public float Time => _time;

    /// <summary>The shots in order; gaps between them hold the last shot's end.</summary>
    public List<CameraShot> Shots => _shots;

    /// <summary>Adds an actor with its marks, in time order; an actor with no marks stays where it is.</summary>
    public void AddActor(Transform actor, params ActorMark[] marks)
    {
        if (actor == null) return;
        _actors.Add((actor, actor.SceneObject.GetComponent<Animator>(), marks ?? []));
    }

    protected override void OnEnabled()
    {
        _time = 0f;
        Apply();
        try { Started?.Invoke(); }
        catch (Exception e) { Log.Error($"Cut-scene '{SceneObject.Name}': its start signal failed: {e.Message}"); }
    }

    protected override void OnFrame()
    {
        _time += Runtime.Time.DeltaTime;
        Apply();
    }

    protected override void OnDisabled()
    {
        if (_pausedPlayer && player.Exists()) player!.paused = false;
        _pausedPlayer = false;
    }

    private void Apply()
    {
        // Written every frame: a pause and resume in between must not hand the player back mid-scene.
        if (player.Exists() && !player!.paused)
        {
            player.paused = true;
            _pausedPlayer = true;
        }
        for (int i = 0; i < _actors.Count; i++) Place(_actors[i].Actor, _actors[i].Animator, _actors[i].Marks, _time);
        if (cameraTransform != null && CameraAt(_time) is { } shot) cameraTransform.SetPositionAndRotation(shot.Position, shot.Rotation);
    }

    /// <summary>Where the camera is and how it is turned at a time of the scene, or null without shots.</summary>
    public (Vector3 Position, Quaternion Rotation)? CameraAt(float t)
    {
        if (_shots.Count == 0) return null;
        var s = _shots[0];
        for (int i = 0; i < _shots.Count; i++)
        {
            if (_shots[i].Start <= t) s = _shots[i];
            else break;
        }
        float span = s.End - s.Start;
        float x = span > 1e-4f ? MathUtil.Clamp01((t - s.Start) / span) : 1f;
        x = x * x * (3f - 2f * x);
        var position = Vector3.Lerp(s.From, s.To, x);
        var look = Vector3.Lerp(s.LookFrom, s.LookTo, x) - position;
        var rotation = look.LengthSquared() > 1e-6f ? MathUtil.LookRotation(Vector3.Normalize(look)) : Quaternion.Identity;
        return (position, rotation);
    }

    private static void Place(Transform actor, Animator? animator, ActorMark[] marks, float t)
    {
        if (marks.Length == 0) return;
        int k = 0;
        while (k + 1 < marks.Length && marks[k + 1].Time <= t) k++;
        var from = marks[k];
        var position = from.Position;
        var heading = Vector3.Zero;
        if (k + 1 < marks.Length && t >= from.Time)
        {
            var to = marks[k + 1];
            float span = to.Time - from.Time;
            float x = span > 1e-4f ? MathUtil.Clamp01((t - from.Time) / span) : 1f;
            position = Vector3.Lerp(from.Position, to.Position, x);
            heading = to.Position - from.Position;
        }
        heading.Y = 0f;
        actor.Position = position;
        // A mark that stands still keeps the way the actor faced on its way there.
        if (heading.LengthSquared() > 0.01f) actor.Rotation = MathUtil.LookRotation(Vector3.Normalize(heading));
        if (animator == null) return;
        var pose = t < from.Time ? CutscenePose.Idle : from.Pose;
        animator.SetBool("IsIdel", pose == CutscenePose.Idle);
        animator.SetBool("IsWalk", pose == CutscenePose.Walk);
        animator.SetBool("IsRun", pose == CutscenePose.Run);
        animator.SetBool("crouch", pose == CutscenePose.Crouch);
        animator.SetBool("IsShooting", pose == CutscenePose.Aim);
    }
}
