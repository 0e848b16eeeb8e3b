using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Level;

/// <summary>
/// The words of the radio lines, in the lower centre of the screen on a dark plate: "SPEAKER: line", shown when the
/// voice starts and held for the clip's length or the time it takes to read, whichever is longer. A new line goes
/// under the one still showing; a third pushes the oldest out. Held in game time, and held still while the game is paused.
/// </summary>
/// <remarks>
/// It sits on a canvas of its own between the HUD and the dialogs, so it shows in the intros (where the HUD is
/// hidden) as in play, and an opened dialog covers it. It follows the player's subtitles setting as it changes,
/// clears when the level is decided and lives as long as its scene.
/// </remarks>
public sealed class Subtitles : Component
{
    /// <summary>At most this many lines show at once.</summary>
    public const int MaxLines = 2;

    /// <summary>The shortest time a line shows, before the time per character is added.</summary>
    public const float MinimumSeconds = 1.5f;

    /// <summary>Reading time added for each character of the line.</summary>
    public const float SecondsPerCharacter = 0.06f;

    /// <summary>Height of the lower line's bottom above the screen's bottom edge, in reference units: the HUD's key strip keeps below it.</summary>
    public const float BandBottom = 120f;

    /// <summary>Height of one line's plate, in reference units.</summary>
    public const float RowHeight = 34f;

    /// <summary>Space between the two lines' plates.</summary>
    public const float RowGap = 4f;

    /// <summary>Glyph height of the lines, in reference units.</summary>
    public const float FontSize = 24f;

    /// <summary>Widest a plate grows; a longer line is drawn smaller until it fits.</summary>
    public const float MaxPlateWidth = 1160f;

    private const float Padding = 14f;

    /// <summary>One line on screen: who speaks, the words, and the game time it has left.</summary>
    public sealed record Caption(string Id, string Speaker, string Text)
    {
        /// <summary>Seconds of game time until the line goes.</summary>
        public float Remaining { get; internal set; }

        /// <summary>The line as the player reads it.</summary>
        public string Shown { get; } = $"{Speaker}: {Text}";

        /// <summary>Width of its plate, in reference units, once measured.</summary>
        internal float PlateWidth { get; set; } = -1f;
    }

    /// <summary>The lines it can show, by name (the shipped table unless a test hands in another).</summary>
    public IReadOnlyDictionary<string, VoiceLine> Lines { get; set; } = VoiceLines.Shipped;

    /// <summary>The level controller whose decided level clears the lines; optional.</summary>
    public Gameplay_Script_Handler? controller;

    /// <summary>Boxes the lines keep above while they show (the intros' own line of dialogue).</summary>
    public List<SceneObject?> keepAbove = new();

    private readonly List<Caption> _showing = new(MaxLines + 1);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly Image[] _plates = new Image[MaxLines];
    private readonly Text[] _texts = new Text[MaxLines];
    private PlayerProgress? _progress;
    private bool _on = true;

    /// <summary>The lines showing, oldest first.</summary>
    public IReadOnlyList<Caption> Showing => _showing;

    /// <summary>True while subtitles are switched on.</summary>
    public bool On => _on;

    /// <summary>The run's subtitles, or null in a scene without them.</summary>
    public static Subtitles? Current
    {
        get
        {
            var s = Session.GameSession.Current.Subtitles.Value;
            return s.Exists() ? s : null;
        }
    }

    /// <summary>How long a line with <paramref name="text"/> shows, for a clip of <paramref name="clipSeconds"/>.</summary>
    public static float HoldSeconds(string text, float clipSeconds)
    {
        float reading = MinimumSeconds + SecondsPerCharacter * (text?.Length ?? 0);
        return float.IsFinite(clipSeconds) && clipSeconds > reading ? clipSeconds : reading;
    }

    /// <summary>Starts the voice on <paramref name="source"/> and shows its words, if the run has subtitles.</summary>
    public static void Speak(Ironvale.Engine.Audio.AudioSource? source, string line)
    {
        source?.Play();
        Current?.Say(line, source?.Clip?.Length ?? 0f);
    }

    /// <summary>
    /// Shows the words of the line named <paramref name="id"/>, voiced by a clip of <paramref name="clipSeconds"/>.
    /// A name the table does not hold shows nothing (reported once); nothing shows while subtitles are off or once
    /// the level is decided.
    /// </summary>
    public void Say(string id, float clipSeconds = 0f)
    {
        if (!_on || Decided) return;
        if (id == null || !Lines.TryGetValue(id, out var line))
        {
            if (_reportedMissing.Add(id ?? "")) Log.Warning($"Subtitles: no words for the voice line '{id}'; it plays without a subtitle.");
            return;
        }
        Show(line.Id, line.Speaker, line.Text, HoldSeconds(line.Text, clipSeconds));
    }

    /// <summary>Shows a line of <paramref name="speaker"/> for <paramref name="seconds"/> of game time, under any still showing.</summary>
    public void Show(string id, string speaker, string text, float seconds)
    {
        if (!_on || Decided) return;
        _showing.Add(new Caption(id, speaker, text) { Remaining = float.IsFinite(seconds) && seconds > 0f ? seconds : MinimumSeconds });
        while (_showing.Count > MaxLines) _showing.RemoveAt(0);
        Layout();
    }

    /// <summary>Takes every line off the screen.</summary>
    public void Clear()
    {
        _showing.Clear();
        Layout();
    }

    private bool Decided => controller.Exists() && controller!.level_complete_or_fail_event;

    protected override void OnCreated()
    {
        Session.GameSession.Current.Subtitles.Value = this;
        for (int i = 0; i < MaxLines; i++)
        {
            var plate = UiFactory.Panel(this, 200f, RowHeight, UiTheme.Backdrop, $"Subtitle {i}");
            plate.RaycastTarget = false;
            var rt = plate.RectTransform;
            rt.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            rt.Pivot = new Vector2(0.5f, 0f);
            var text = UiFactory.Label(plate, "", FontSize, 0f, RowHeight, "Line");
            text.Color = UiTheme.TextPrimary;
            text.Bold = true;
            text.ShrinkToFit = true;
            plate.SceneObject.SetActive(false);
            _plates[i] = plate;
            _texts[i] = text;
        }
    }

    protected override void OnEnabled()
    {
        _progress = PlayerProgress.Current;
        _progress.SettingChanged += OnSettingChanged;
        _on = _progress.Subtitles;
        if (!_on) Clear();
    }

    protected override void OnDisabled()
    {
        if (_progress != null) _progress.SettingChanged -= OnSettingChanged;
        _progress = null;
    }

    protected override void OnDestroyed() => Session.GameSession.Current.Subtitles.Withdraw(this);

    private void OnSettingChanged(string key)
    {
        if (key != PlayerProgress.Keys.Subtitles || _progress == null) return;
        _on = _progress.Subtitles;
        if (!_on) Clear();
    }

    // Before the routines that start voices: a line said this frame keeps its whole time.
    protected override void OnFrame()
    {
        if (_showing.Count == 0) return;
        if (Decided)
        {
            Clear();
            return;
        }
        // The pause dialog stops the player and the soldiers but not game time: the lines wait for the player too.
        if (controller.Exists() && controller!.IsPaused) return;
        float dt = Runtime.Time.DeltaTime;
        bool changed = false;
        for (int i = _showing.Count - 1; i >= 0; i--)
        {
            _showing[i].Remaining -= dt;
            if (_showing[i].Remaining > 0f) continue;
            _showing.RemoveAt(i);
            changed = true;
        }
        if (changed) Layout();
    }

    // The box the lines keep above may have opened or closed since the last line came.
    protected override void OnLateFrame()
    {
        if (_showing.Count > 0 && Bottom() != _laidBottom) Layout();
    }

    private float _laidBottom = float.NaN;

    private void Layout()
    {
        if (_plates[0] == null) return;
        float bottom = Bottom();
        _laidBottom = bottom;
        for (int row = 0; row < MaxLines; row++)
        {
            // The newest line is the lowest; an older one sits above it.
            int index = _showing.Count - 1 - row;
            var plate = _plates[row];
            if (index < 0)
            {
                if (plate.SceneObject.ActiveSelf) plate.SceneObject.SetActive(false);
                continue;
            }
            var caption = _showing[index];
            var text = _texts[row];
            text.Value = caption.Shown;
            if (caption.PlateWidth < 0f) caption.PlateWidth = MathF.Min(MaxPlateWidth, Measure(caption.Shown) + 2f * Padding);
            plate.RectTransform.SizeDelta = new Vector2(caption.PlateWidth, RowHeight);
            plate.RectTransform.AnchoredPosition = new Vector2(0f, bottom + row * (RowHeight + RowGap));
            text.RectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 1f));
            text.RectTransform.SizeDelta = new Vector2(-2f * Padding, 0f);
            text.RectTransform.AnchoredPosition = Vector2.Zero;
            if (!plate.SceneObject.ActiveSelf) plate.SceneObject.SetActive(true);
        }
    }

    // The band's bottom, lifted over the intros' dialogue box while that shows.
    private float Bottom()
    {
        float bottom = BandBottom;
        var canvas = SceneObject.GetComponent<Canvas>();
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        foreach (var o in keepAbove)
        {
            if (o == null || !o.ActiveInHierarchy) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt == null) continue;
            float top = (Screen.Height - rt.ScreenRect.Y) / scale;
            if (float.IsFinite(top)) bottom = MathF.Max(bottom, top + RowGap * 2f);
        }
        return bottom;
    }

    // The faces' own widths when they are loaded (a window, or the layout check); a close guess without them.
    private static float Measure(string s) =>
        UiFonts.IsLoaded ? UiFonts.MeasureText(s, FontSize, bold: true, italic: false) : s.Length * FontSize * 0.62f;
}
