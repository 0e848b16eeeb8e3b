using System.Collections;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Scenes;

/// <summary>
/// A scripted look at desktop play, for recordings: a level's opening, a fight against its nearest soldier with the
/// mouse, the pause by Escape, the pause dialog's settings opened and closed, and play resumed. It plays through a
/// scripted input device, the way a player would: keys, mouse moves and clicks on the buttons it finds by their
/// labels. A step whose button is not there is skipped with a log line.
/// </summary>
/// <remarks>The host calls <see cref="Step"/> once before each frame; the tour is over when <see cref="Finished"/>.</remarks>
public sealed class ScriptedTour
{
    /// <summary>The level played when the command line names none.</summary>
    public const string DefaultMode = MyGameConstants.FPSMod;

    /// <summary>See <see cref="DefaultMode"/>.</summary>
    public const int DefaultLevel = 4;

    /// <summary>Longest wait for the objectives dialog: the loading screen and any intro or fly-over come first.</summary>
    public const float OpeningSeconds = 40f;

    /// <summary>Seconds of fighting before the pause.</summary>
    public const float FightSeconds = 9f;

    /// <summary>Seconds of play after the resume, before the tour ends.</summary>
    public const float AfterResumeSeconds = 3f;

    private const float Frame = 1f / 60f;
    private readonly ScriptedInputDevice _input;
    private readonly IEnumerator _script;
    private float _degreesPerPixel = 0.1f;
    private float _turned, _moved;

    public ScriptedTour(ScriptedInputDevice input)
    {
        _input = input;
        _script = Script();
    }

    /// <summary>True once the last step has run.</summary>
    public bool Finished { get; private set; }

    /// <summary>Steps that could not run as written (a button not found, a dialog that did not open).</summary>
    public List<string> Skipped { get; } = new();

    /// <summary>Hits on soldiers seen during the fight.</summary>
    public int Hits { get; private set; }

    /// <summary>True when the pause dialog was seen open and then closed again by the resume.</summary>
    public bool PausedAndResumed { get; private set; }

    /// <summary>True when the settings dialog opened from the pause dialog.</summary>
    public bool SettingsOpened { get; private set; }

    /// <summary>Plays the tour's next frame of input.</summary>
    public void Step()
    {
        if (Finished) return;
        if (!_script.MoveNext()) Finished = true;
    }

    private static Gameplay_Script_Handler? Controller => Gameplay_Script_Handler.gsh;

    private IEnumerator Script()
    {
        Log.Info("Tour: the level's opening.");
        for (float t = 0f; t < OpeningSeconds && Controller?.objective_dailoug is not { ActiveInHierarchy: true }; t += Frame) yield return null;
        var gsh = Controller;
        if (gsh?.objective_dailoug is not { ActiveInHierarchy: true })
        {
            Skip("the objectives dialog never opened; the tour ends here");
            yield break;
        }
        foreach (var f in Hold(1.5f)) yield return f;
        foreach (var f in Click(gsh.objective_dailoug, "objectives", "OK", "START", "GO")) yield return f;
        foreach (var f in Hold(0.5f)) yield return f;

        Log.Info("Tour: the fight.");
        foreach (var f in Fight(FightSeconds)) yield return f;
        _input.Release(MouseButton.Left);

        Log.Info("Tour: pause (Escape).");
        _input.Tap(Key.Escape);
        foreach (var f in Hold(1.5f)) yield return f;
        bool paused = gsh.pause_dailoug is { ActiveInHierarchy: true };
        if (!paused) Skip("Escape did not open the pause dialog");

        var settings = paused ? FindButton(gsh.pause_dailoug, "SETTINGS") : null;
        if (settings == null) Skip("the pause dialog has no SETTINGS button; the settings step is left out");
        else
        {
            Log.Info("Tour: the settings.");
            var before = OpenDialogs();
            foreach (var f in Press(settings)) yield return f;
            foreach (var f in Hold(2.5f)) yield return f;
            var opened = OpenDialogs().Except(before).ToList();
            SettingsOpened = opened.Count > 0 || !gsh.pause_dailoug!.ActiveInHierarchy;
            if (!SettingsOpened) Skip("the SETTINGS button opened nothing that could be seen");
            // Closed the way a player would: its own back button, else Escape.
            var close = opened.Select(d => FindButton(d, "BACK", "CLOSE", "DONE", "APPLY", "OK")).FirstOrDefault(b => b != null);
            if (close != null) foreach (var f in Press(close)) yield return f;
            else _input.Tap(Key.Escape);
            foreach (var f in Hold(1f)) yield return f;
        }

        if (paused)
        {
            Log.Info("Tour: resume.");
            var resume = FindButton(gsh.pause_dailoug, "RESUME");
            if (resume != null) foreach (var f in Press(resume)) yield return f;
            else
            {
                Skip("no RESUME button showing; Escape instead");
                _input.Tap(Key.Escape);
            }
            foreach (var f in Hold(0.5f)) yield return f;
            PausedAndResumed = gsh.pause_dailoug is not { ActiveInHierarchy: true } && !gsh.IsPaused;
            if (!PausedAndResumed) Skip("the game did not resume");
        }
        foreach (var f in Fight(AfterResumeSeconds)) yield return f;
        _input.Release(MouseButton.Left);
        Log.Info($"Tour: done ({Hits} hits{(Skipped.Count > 0 ? $"; left out: {string.Join("; ", Skipped)}" : "")}).");
    }

    private void Skip(string why)
    {
        Skipped.Add(why);
        Log.Info($"Tour: {why}.");
    }

    private static IEnumerable<object?> Hold(float seconds)
    {
        for (float t = 0f; t < seconds; t += Frame) yield return null;
    }

    // Turns towards the nearest soldier still standing and fires in bursts while the sights are on him.
    private IEnumerable<object?> Fight(float seconds)
    {
        float health = TotalHealth();
        int frame = 0;
        for (float t = 0f; t < seconds; t += Frame, frame++)
        {
            var player = Controller?.PlayerComponent;
            var target = player != null ? Nearest(player) : null;
            if (player == null || target == null)
            {
                _input.Release(MouseButton.Left);
                yield return null;
                continue;
            }
            float error = Aim(player, target.Value);
            var weapon = player.Weapons.Current;
            if (weapon != null && weapon.bulletsLeft == 0 && !weapon.IsReloading)
            {
                _input.Release(MouseButton.Left);
                _input.Tap(Key.R);
            }
            else if (error < 4f && frame % 30 < 20) _input.Press(MouseButton.Left);
            else _input.Release(MouseButton.Left);
            float yawBefore = player.Look.Yaw;
            yield return null;
            // How far the view turned for the pixels moved: the look's speed, whatever the player's settings.
            _turned += MathF.Abs(MathUtil.SignedAngle(player.Look.Yaw - yawBefore));
            float now = TotalHealth();
            if (now < health - 0.01f) Hits++;
            health = now;
        }
    }

    private float _lastDx;

    // Moves the mouse a share of the way to the target; returns how far off the aim is, in degrees.
    private float Aim(FPSPlayer player, Vector3 target)
    {
        if (_moved > 200f && _turned > 1f) _degreesPerPixel = Math.Clamp(_turned / _moved, 0.005f, 2f);
        var from = player.Camera.Transform.Position;
        var d = target - from;
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathUtil.Rad2Deg;
        float dyaw = MathUtil.SignedAngle(yaw - player.Look.Yaw);
        float dpitch = pitch - player.Look.Pitch;
        float dx = Math.Clamp(dyaw * 0.35f / _degreesPerPixel, -300f, 300f);
        float dy = Math.Clamp(dpitch * 0.35f / _degreesPerPixel, -300f, 300f);
        _input.MoveMouseBy(dx, dy);
        _moved += MathF.Abs(_lastDx);
        _lastDx = dx;
        return MathF.Sqrt(dyaw * dyaw + dpitch * dpitch);
    }

    private static Vector3? Nearest(FPSPlayer player)
    {
        var root = Controller?.CurrentLevel?.Enemies;
        if (root == null || !root.ActiveInHierarchy) return null;
        var at = player.Transform.Position;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var soldier in Standing(root))
        {
            var p = soldier.Transform.Position + new Vector3(0f, 1.25f, 0f);
            float distance = Vector3.DistanceSquared(p, at);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = p;
        }
        return best;
    }

    private static IEnumerable<Component> Standing(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<IShotReceiver>())
            if (!r.IsDead && r is Component c && c.SceneObject.ActiveInHierarchy) yield return c;
        foreach (var ai in root.GetComponentsInChildren<EnemyBehaviourAI>())
            if (ai.Exists() && ai.m_Data.Health > 0f && ai.SceneObject.ActiveInHierarchy) yield return ai;
    }

    private static float TotalHealth()
    {
        var root = Controller?.CurrentLevel?.Enemies;
        if (root == null) return 0f;
        float total = 0f;
        foreach (var d in root.GetComponentsInChildren<EnemyDamage>(includeInactive: true)) total += MathF.Max(0f, d.hitPoints);
        foreach (var ai in root.GetComponentsInChildren<EnemyBehaviourAI>(includeInactive: true)) total += MathF.Max(0f, ai.m_Data.Health);
        return total;
    }

    // What shows beside the pause dialog on its canvas: what a settings button opens is among it.
    private static List<SceneObject> OpenDialogs()
    {
        var list = new List<SceneObject>();
        var canvas = Controller?.pause_dailoug?.Transform.Parent;
        if (canvas == null) return list;
        for (int i = 0; i < canvas.ChildCount; i++)
        {
            var child = canvas.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy) list.Add(child);
        }
        return list;
    }

    private IEnumerable<object?> Click(SceneObject? within, string what, params string[] labels)
    {
        var button = FindButton(within, labels) ?? within?.GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsInteractable);
        if (button == null)
        {
            Skip($"no button to press on the {what} dialog");
            return [];
        }
        return Press(button);
    }

    // The pointer moves onto the button, then the left button goes down and up a frame apart.
    private IEnumerable<object?> Press(Button button)
    {
        var rect = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        _input.MoveMouseTo(rect.Center.X, rect.Center.Y);
        yield return null;
        _input.Press(MouseButton.Left);
        yield return null;
        _input.Release(MouseButton.Left);
        yield return null;
    }

    /// <summary>The first button showing under <paramref name="within"/> whose label reads one of <paramref name="labels"/> (case aside).</summary>
    public static Button? FindButton(SceneObject? within, params string[] labels)
    {
        if (within == null || !within.ActiveInHierarchy) return null;
        foreach (var button in within.GetComponentsInChildren<Button>())
        {
            if (!button.IsInteractable) continue;
            var label = button.SceneObject.GetComponentInChildren<Text>();
            if (label == null) continue;
            string text = label.Value.Trim();
            foreach (var l in labels)
                if (string.Equals(text, l, StringComparison.OrdinalIgnoreCase)) return button;
        }
        return null;
    }
}
