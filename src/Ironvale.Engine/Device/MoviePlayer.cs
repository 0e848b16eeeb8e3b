using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Device;

/// <summary>A short drawn clip: it builds its pieces on a full-screen layer, then poses them for each moment of play.</summary>
public abstract class MovieClip
{
    /// <summary>Length of the clip in real seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>Builds the clip's pieces under <paramref name="screen"/>, a rect covering the whole window.</summary>
    protected internal abstract void Build(RectTransform screen);

    /// <summary>Poses the pieces for <paramref name="seconds"/> into the clip; called every frame, so it must not allocate.</summary>
    protected internal abstract void Pose(float seconds);
}

/// <summary>
/// Full-screen movie playback. The game's clips are drawn animations registered under their clip file names;
/// one plays at a time above the game's UI, in real time, and a key press, click or touch ends it when asked.
/// Registrations and the clip on screen belong to the current engine.
/// </summary>
public static class MoviePlayer
{
    /// <summary>Draw order of the playback layer: above the game's UI, below the ad network's overlay.</summary>
    public const int SortOrder = 4000;

    private sealed class State
    {
        public readonly Dictionary<string, Func<MovieClip>> Clips = new(StringComparer.Ordinal);
        public MoviePlayback? Playing;
    }

    private static State S => EngineRuntime.Current.Local<State>();

    private static Dictionary<string, Func<MovieClip>> Clips => S.Clips;

    /// <summary>Registers a clip under its file name (a later registration replaces it).</summary>
    public static void Register(string fileName, Func<MovieClip> create)
    {
        if (string.IsNullOrEmpty(fileName) || create == null)
        {
            Log.Warning("MoviePlayer: a clip needs a file name and a builder; registration ignored.");
            return;
        }
        lock (Clips) Clips[fileName] = create;
    }

    /// <summary>True when a clip is registered under the name.</summary>
    public static bool IsRegistered(string fileName)
    {
        lock (Clips) return fileName != null && Clips.ContainsKey(fileName);
    }

    /// <summary>The file name of the clip on screen, or null.</summary>
    public static string? NowPlaying => S.Playing is { } playing && playing.Exists() ? playing.FileName : null;

    /// <summary>True while a clip is on screen.</summary>
    public static bool IsPlaying => NowPlaying != null;

    /// <summary>
    /// Plays a registered clip full screen on <paramref name="background"/>, replacing one already playing.
    /// With <paramref name="endOnInput"/> a key press, click or touch ends it early. An unknown name is logged and nothing plays.
    /// </summary>
    public static bool Play(string fileName, Color background, bool endOnInput = true)
    {
        Func<MovieClip>? create;
        lock (Clips) Clips.TryGetValue(fileName ?? "", out create);
        if (create == null)
        {
            Log.Warning($"MoviePlayer: no clip called '{fileName}'; nothing plays.");
            return false;
        }
        MovieClip clip;
        try { clip = create(); }
        catch (Exception e)
        {
            Log.Error($"MoviePlayer: building clip '{fileName}' failed: {e.Message}");
            return false;
        }
        Stop();
        var canvas = UiFactory.Canvas("Movie " + fileName, SortOrder);
        var screen = canvas.SceneObject.AddComponent<Image>(i => i.Color = background);
        screen.RectTransform.Stretch();
        try { clip.Build(screen.RectTransform); }
        catch (Exception e)
        {
            Log.Error($"MoviePlayer: clip '{fileName}' could not build its pieces: {e.Message}");
            SceneObject.Destroy(canvas.SceneObject);
            return false;
        }
        // Playback belongs to the device, not to a scene: a scene load beneath it does not cut the clip.
        canvas.SceneObject.KeepAcrossLoads();
        S.Playing = canvas.SceneObject.AddComponent<MoviePlayback>(p =>
        {
            p.FileName = fileName!;
            p.Clip = clip;
            p.EndOnInput = endOnInput;
        });
        clip.Pose(0f);
        Log.Info($"MoviePlayer: playing '{fileName}' ({clip.Duration:0.0} s).");
        return true;
    }

    /// <summary>Ends the clip on screen, if any.</summary>
    public static void Stop()
    {
        var s = S;
        if (s.Playing.Exists()) s.Playing!.End("stopped");
        s.Playing = null;
    }

    /// <summary>Forgets the clip on screen without touching its objects (tests and fresh sessions).</summary>
    public static void Reset() => S.Playing = null;

    internal static void Ended(MoviePlayback playback)
    {
        var s = playback.Runtime.Local<State>();
        if (s.Playing == playback) s.Playing = null;
    }
}

/// <summary>Runs one clip on its layer: advances it in real time and ends it at its end or on input.</summary>
internal sealed class MoviePlayback : Component
{
    public string FileName = "";
    public MovieClip? Clip;
    public bool EndOnInput;
    private float _time;
    private bool _ended;

    protected internal override void OnFrame()
    {
        if (_ended || Clip == null) return;
        if (EndOnInput && (GameInput.AnyKeyDown || AnyPointerPressed()))
        {
            End("ended by the player");
            return;
        }
        _time += Runtime.Time.UnscaledDeltaTime;
        if (_time >= Clip.Duration)
        {
            End("finished");
            return;
        }
        Clip.Pose(_time);
    }

    internal void End(string how)
    {
        if (_ended) return;
        _ended = true;
        Log.Info($"MoviePlayer: '{FileName}' {how}.");
        MoviePlayer.Ended(this);
        SceneObject.Destroy(SceneObject);
    }

    private static bool AnyPointerPressed()
    {
        var pointers = Pointers.Current;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Pressed) return true;
        return false;
    }
}
