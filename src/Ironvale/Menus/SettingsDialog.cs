using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;
using Ironvale.Session;

namespace Ironvale.Menus;

/// <summary>
/// The settings dialog's behaviour, on whichever canvas it was built (the menu's or the pause screen's): its tabs,
/// the pages of key rows, and the capture of a key for a slot. Every change is written to the player's settings at
/// once; what applies them follows from there.
/// </summary>
/// <remarks>
/// While a slot waits for a key, Escape cancels and any other key or mouse button is bound; a transparent shield
/// over the dialog keeps that click (and its release) from pressing a button beneath.
/// </remarks>
public sealed class SettingsDialog : Component
{
    /// <summary>Key rows on one page of the keys tab.</summary>
    public const int KeyRowsPerPage = 18;

    /// <summary>What a slot shows while it waits for a key.</summary>
    public const string WaitingText = "Press a key…";

    /// <summary>The line under the keys while a slot waits.</summary>
    public const string CaptureHint = "Press a key or mouse button for the slot; Escape cancels.";

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly MouseButton[] AllMouseButtons = Enum.GetValues<MouseButton>();

    internal readonly List<(Button Button, Image Look, Text Label, SceneObject Page)> Tabs = new();
    internal readonly List<KeyRow> KeyRows = new();
    internal Text? PageLabel;
    internal Text? MessageText;
    internal Image? Shield;
    internal Image[] QualityButtons = [];
    internal Sprite? QualityOn, QualityOff;

    /// <summary>Called after a page is shown, to bring its readouts up to date with the stored settings.</summary>
    internal Action? Refresh;

    private (string Action, int Slot)? _capture;
    private bool _armed;
    private int _captureEndedFrame = -1;

    /// <summary>One row of the keys tab: the action's label and its two slots.</summary>
    internal sealed class KeyRow
    {
        public required Text Label;
        public required Button[] Slots;
        public required Text[] SlotTexts;
        public required SceneObject Root;
        public string? Action;
    }

    /// <summary>The tab shown (0 controls, 1 keys, 2 display, 3 audio).</summary>
    public int SelectedTab { get; private set; }

    /// <summary>The page of the keys tab shown, from 0.</summary>
    public int KeyPage { get; private set; }

    /// <summary>How many pages the keys take.</summary>
    public static int KeyPageCount => (KeyBindingTable.Actions.Count + KeyRowsPerPage - 1) / KeyRowsPerPage;

    /// <summary>
    /// True while a slot waits for a key, and for the rest of the frame a capture ended in, so the Escape or Enter
    /// that ended it closes or confirms nothing else.
    /// </summary>
    public bool IsCapturingKey => _capture != null || _captureEndedFrame == GameTime.FrameCount;

    /// <summary>The action and slot waiting for a key, or null.</summary>
    public (string Action, int Slot)? Capturing => _capture;

    /// <summary>The line the keys tab shows last: a conflict, a refusal, a hint; empty when there is nothing to say.</summary>
    public string Message => MessageText?.Value ?? "";

    /// <summary>Shows tab <paramref name="index"/> and hides the others; a capture in progress is cancelled.</summary>
    public void SelectTab(int index)
    {
        if (Tabs.Count == 0) return;
        CancelCapture();
        SelectedTab = Math.Clamp(index, 0, Tabs.Count - 1);
        for (int i = 0; i < Tabs.Count; i++)
        {
            bool on = i == SelectedTab;
            Tabs[i].Page.SetActive(on);
            Tabs[i].Look.Color = on ? UiTheme.Accent : UiTheme.PanelRaised;
            Tabs[i].Label.Color = on ? UiTheme.AccentText : UiTheme.Khaki;
        }
        SetMessage("");
        Refresh?.Invoke();
        ShowKeyPage(KeyPage);
    }

    /// <summary>Shows page <paramref name="page"/> of the keys (clamped).</summary>
    public void ShowKeyPage(int page)
    {
        CancelCapture();
        KeyPage = Math.Clamp(page, 0, KeyPageCount - 1);
        var actions = KeyBindingTable.Actions;
        for (int r = 0; r < KeyRows.Count; r++)
        {
            int a = KeyPage * KeyRowsPerPage + r;
            var row = KeyRows[r];
            row.Action = a < actions.Count ? actions[a].Id : null;
            row.Root.SetActive(row.Action != null);
            if (row.Action != null) row.Label.Value = actions[a].Label;
        }
        if (PageLabel != null) PageLabel.Value = $"{KeyPage + 1} / {KeyPageCount}";
        ShowKeys();
    }

    /// <summary>The slot button of <paramref name="action"/> (turning to its page), or null for an unknown action.</summary>
    public Button? SlotButton(string action, int slot)
    {
        int a = KeyBindingTable.Actions.ToList().FindIndex(x => x.Id == action);
        if (a < 0 || (uint)slot >= KeyBindingTable.SlotCount) return null;
        if (a / KeyRowsPerPage != KeyPage) ShowKeyPage(a / KeyRowsPerPage);
        return KeyRows[a % KeyRowsPerPage].Slots[slot];
    }

    /// <summary>Starts waiting for a key for <paramref name="action"/>'s <paramref name="slot"/>.</summary>
    public void BeginCapture(string action, int slot)
    {
        if (_capture != null || ShieldUp) return;
        _capture = (action, slot);
        _armed = false;
        HoldKeys(true);
        if (Shield != null) Shield.SceneObject.SetActive(true);
        SetMessage(CaptureHint);
        ShowKeys();
    }

    /// <summary>Stops waiting for a key, binding nothing.</summary>
    public void CancelCapture()
    {
        if (_capture == null) return;
        EndCapture();
        SetMessage("");
        ShowKeys();
    }

    /// <summary>Every key back to its default.</summary>
    public void ResetKeys()
    {
        CancelCapture();
        PlayerProgress.Current.KeyBindings = "";
        SetMessage("Every key is back to its default.");
        ShowKeys();
    }

    /// <summary>Puts <paramref name="input"/> on a slot through the stored table; returns what happened.</summary>
    public BindResult Bind(string action, int slot, BindableInput input)
    {
        var progress = PlayerProgress.Current;
        var table = KeyBindingTable.FromText(Stored().ToText());
        var result = table.Bind(action, slot, input);
        if (result.Accepted) progress.KeyBindings = table.ToText();
        SetMessage(result.Message);
        ShowKeys();
        return result;
    }

    /// <summary>Lights the quality button of the level in use.</summary>
    public void ShowQuality()
    {
        int lit = QualityChoices.Lit(QualitySettings.Level);
        for (int i = 0; i < QualityButtons.Length; i++)
            if (QualityButtons[i].Exists()) QualityButtons[i].Sprite = i + 1 == lit ? QualityOn : QualityOff;
    }

    protected override void OnEnabled()
    {
        SelectTab(SelectedTab);
        ShowQuality();
    }

    protected override void OnDisabled()
    {
        if (_capture != null) EndCapture();
        if (Shield != null) Shield.SceneObject.SetActive(false);
    }

    // In the input step, before anything reads this frame's keys for its own purpose.
    protected override void OnInput()
    {
        if (_capture is not { } c)
        {
            // The shield stays up until the mouse button that was bound is let go, so its release clicks nothing.
            if (ShieldUp && !AllMouseButtons.Any(GameInput.GetMouseButton)) Shield!.SceneObject.SetActive(false);
            return;
        }
        if (!_armed)
        {
            // The click that started the capture is not its answer.
            _armed = true;
            return;
        }
        if (GameInput.GetKeyDown(Key.Escape))
        {
            CancelCapture();
            return;
        }
        foreach (var key in AllKeys)
            if (GameInput.GetKeyDown(key))
            {
                Finish(c, BindableInput.Of(key));
                return;
            }
        foreach (var button in AllMouseButtons)
            if (GameInput.GetMouseButtonDown(button))
            {
                Finish(c, BindableInput.Of(button));
                return;
            }
    }

    private bool ShieldUp => Shield != null && Shield.SceneObject.ActiveSelf;

    private void Finish((string Action, int Slot) c, BindableInput input)
    {
        EndCapture(keepShield: input.Mouse != null);
        var result = Bind(c.Action, c.Slot, input);
        if (result.Accepted && result.Message.Length == 0) SetMessage($"{Label(c.Action)}: {input.DisplayName}.");
    }

    // The dialog's scope leaves every key to the capture, Escape and Enter included, until it ends.
    private void HoldKeys(bool held)
    {
        var scope = GetComponent<DialogScope>();
        if (scope != null) scope.CapturingKeys = held;
    }

    private void EndCapture(bool keepShield = false)
    {
        _capture = null;
        HoldKeys(false);
        _captureEndedFrame = GameTime.FrameCount;
        if (!keepShield && Shield != null) Shield.SceneObject.SetActive(false);
    }

    private void ShowKeys()
    {
        var table = Stored();
        foreach (var row in KeyRows)
        {
            if (row.Action == null) continue;
            for (int s = 0; s < KeyBindingTable.SlotCount; s++)
                row.SlotTexts[s].Value = _capture == (row.Action, s) ? WaitingText : table.Get(row.Action, s).DisplayName;
        }
    }

    // The keys the run has in effect, read once from the settings by the run; a damaged text is not read (and logged) again.
    private static KeyBindingTable Stored() =>
        GameSession.Current.Settings?.Keys ?? KeyBindingTable.FromText(PlayerProgress.Current.KeyBindings);

    private void SetMessage(string text)
    {
        if (MessageText != null) MessageText.Value = text;
    }

    private static string Label(string action) => KeyBindingTable.Actions.FirstOrDefault(a => a.Id == action)?.Label ?? action;
}
