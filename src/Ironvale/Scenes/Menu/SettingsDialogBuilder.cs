/*
 * Builds the tabbed settings dialog and, through ForPause, hangs it over a pause dialog. Build
 * creates the tabs and four pages, hands the widgets to a SettingsDialog component and returns the
 * parts the owner has to wire up. Rows are made from a getter and a setter on PlayerProgress: a
 * change goes through the setter at once and the readout is taken from the getter again. Most rows
 * also add an action to one shared refresh list, which SettingsDialog.Refresh runs to bring the
 * widgets back in line with the stored values. PauseSettingsLink keeps the settings on top while
 * the pause is up and puts both back when it closes.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Session;
using static Ironvale.Scenes.GamePlay.HudLayout;
using static Ironvale.Scenes.Menu.MenuWidgets;

namespace Ironvale.Scenes.Menu;

/// <summary>What the settings dialog is made of that its owner wires up.</summary>
/// <param name="Dialog">The dialog (its group's object is shown and hidden).</param>
/// <param name="Settings">Its behaviour: tabs, key pages, key capture.</param>
/// <param name="Effects">The effects volume slider ("volumeSilder").</param>
/// <param name="Music">The music volume slider ("musicSilder").</param>
/// <param name="Quality">The low, medium and high quality buttons.</param>
/// <param name="QualityOn">The look of the lit quality button.</param>
/// <param name="QualityOff">The look of the others.</param>
internal sealed record SettingsDialogParts(UiDialog Dialog, SettingsDialog Settings, Slider Effects, Slider Music, Image[] Quality,
    Sprite QualityOn, Sprite QualityOff);

/// <summary>
/// Builds the settings dialog on any canvas laid out across 1280 units: tabs for controls, keys, display and
/// audio (with subtitles), every value written as it changes and read back beside its control.
/// </summary>
internal static class SettingsDialogBuilder
{
    public const float Width = 1040f, Height = 600f;

    /// <summary>The tabs, in order.</summary>
    public static readonly string[] TabNames = { "CONTROLS", "KEYS", "DISPLAY", "AUDIO" };

    /// <summary>The frame caps the slider steps through; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 75, 90, 120, 144, 165, 240 };

    /// <summary>
    /// Rows are counted from 0 downwards, so row 2 lies 2 * 54 = 108 units under the page's top.
    /// KeyRowStep leaves 2 units between key rows 30 high. The page height in Build repeats the 136
    /// of PageTop, so those two must change together.
    /// </summary>
    private const float PageTop = -136f, RowStep = 54f, Column2 = 540f, KeyRowStep = 32f;

    /// <summary>
    /// Builds the dialog, hidden. <paramref name="close"/> runs on CLOSE; <paramref name="chooseQuality"/> on a
    /// quality button (1 low, 2 medium, 3 high). With <paramref name="ownVolumes"/> the volume sliders write and apply
    /// the volumes themselves (where no sound manager listens to them).
    /// </summary>
    public static SettingsDialogParts Build(Component canvas, Action close, Action<int> chooseQuality, bool ownVolumes)
    {
        var d = Dialog(canvas, "settings_Dialoug", "SETTINGS", "", Width, Height, ("CLOSE", close));
        var settings = d.Group.SceneObject.AddComponent<SettingsDialog>();
        // Filled by the page builders below and run as a whole by settings.Refresh; the keys page
        // does not take part, as its rows are handed to SettingsDialog.
        var refresh = new List<Action>();
        var pages = new RectTransform[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A copy per turn of the loop, because the click runs long after the loop variable has
            // reached its end value.
            int tab = i;
            // Tabs start at x = 40, 252, 464 and 676; at 200 wide they leave gaps of 12, and the
            // last ends at 876 inside the 1040-unit dialog.
            var button = Button(d.Panel, TabNames[i], () => settings.SelectTab(tab), 200f, 44f, TopLeft, TopLeft, new Vector2(40f + i * 212f, -80f), primary: false);
            button.SceneObject.Name = TabNames[i] + " Tab";
            button.SceneObject.GetComponentInChildren<Text>(true)!.FontSize = 20f;
            var page = new SceneObject(TabNames[i] + " Page", d.Panel.Transform).AddComponent<RectTransform>();
            page.SetAnchors(TopLeft, TopLeft);
            page.Pivot = TopLeft;
            // 600 - 136 - 100 = 364 units for a page: the 136 clears the title and tabs, the 100
            // leaves room at the foot of the dialog.
            page.SizeDelta = new Vector2(Width, Height - 136f - 100f);
            page.AnchoredPosition = new Vector2(0f, PageTop);
            pages[i] = page;
            // The position in this list is the number SelectTab receives from the button, so
            // entries must be added in the order of TabNames.
            settings.Tabs.Add((button, button.GetComponent<Image>()!, button.SceneObject.GetComponentInChildren<Text>(true)!, page.SceneObject));
        }

        // Pages are matched to their builders by index; reordering TabNames means reordering these
        // four calls as well.
        ControlsPage(pages[0], refresh);
        KeysPage(pages[1], settings);
        var (quality, on, off) = DisplayPage(pages[2], settings, chooseQuality, refresh);
        var (effects, music) = AudioPage(pages[3], refresh, ownVolumes);

        // Over everything while a slot waits for a mouse button, so that click lands on nothing.
        var shield = new SceneObject("Key Capture Shield", d.Group.Transform).AddComponent<Image>(x => x.Color = new Color(0f, 0f, 0f, 0f));
        // Covers the whole dialog group, not just the panel, and was added to the group after the
        // panel, so it lies above it.
        shield.RectTransform.Stretch();
        // Must stay off outside a key capture, since an active shield takes the clicks meant for
        // the dialog.
        shield.SceneObject.SetActive(false);
        settings.Shield = shield;
        settings.QualityButtons = quality;
        settings.QualityOn = on;
        settings.QualityOff = off;
        // Runs the row actions in the order they were added. They set sliders without notifying,
        // so a refresh reads the stored values and does not write them back.
        settings.Refresh = () =>
        {
            foreach (var r in refresh) r();
        };
        // Done last, when the tabs, key rows, shield and Refresh are all in place for
        // SettingsDialog to use.
        settings.SelectTab(0);
        return new SettingsDialogParts(d, settings, effects, music, quality, on, off);
    }

    /// <summary>
    /// The settings over the pause screen: <paramref name="open"/> (the pause dialog's SETTINGS button) opens them
    /// in place of the pause panel, and CLOSE brings the panel back. The pause stays up beneath, so the game stays paused.
    /// </summary>
    public static SettingsDialog ForPause(Component canvas, UiDialog pause, Button open)
    {
        // Declared before Build because the close action passed to Build refers to it. That action
        // runs on a click, by which time Build has returned and the variable is set.
        SettingsDialogParts? parts = null;
        parts = Build(canvas, () =>
        {
            // CLOSE hides the settings first and then shows the pause panel, the reverse of what
            // the SETTINGS button does. The volume sliders are asked to store and apply their own
            // values here.
            MenuServices.Click();
            parts!.Dialog.Group.SceneObject.SetActive(false);
            pause.Panel.SceneObject.SetActive(true);
        }, choice => QualityChoices.Choose(choice), ownVolumes: true);
        open.OnClick.Add(() =>
        {
            MenuServices.Click();
            // Only the panel is hidden, not the pause group: disabling the group would run
            // PauseSettingsLink.OnDisabled, which closes the settings again.
            pause.Panel.SceneObject.SetActive(false);
            var root = parts.Dialog.Group.SceneObject;
            root.SetActive(true);
            // The later sibling is drawn on top, so this puts the settings over the pause screen's
            // remaining parts.
            root.Transform.SetAsLastSibling();
        });
        // Leaving the pause another way (resume, restart, home) leaves no settings behind for the next pause.
        pause.Group.SceneObject.AddComponent<PauseSettingsLink>(l =>
        {
            // The link sits on the pause group, so its OnDisabled follows the whole pause. It gets
            // the root of the settings but just the panel of the pause, the same two objects the
            // buttons above switch.
            l.Settings = parts.Dialog.Group.SceneObject;
            l.PausePanel = pause.Panel.SceneObject;
        });
        return parts.Settings;
    }

    private static void ControlsPage(RectTransform page, List<Action> refresh)
    {
        // Taken once while building; the getters and setters on this page keep using this
        // instance.
        var p = PlayerProgress.Current;
        // One range serves the mouse, aim, scope and pad look sliders.
        const float min = PlayerProgress.SettingLimits.SensitivityMin, max = PlayerProgress.SettingLimits.SensitivityMax;
        // The two numbers after the caption are column and row. Sensitivities are stored in steps
        // of 0.05, so the readout moves in the same steps.
        ValueRow(page, "MOUSE SENSITIVITY", 0, 0, min, max, () => p.MouseSensitivity, v => p.MouseSensitivity = Step(v, 0.05f), Times, refresh);
        ValueRow(page, "AIM SENSITIVITY", 0, 1, min, max, () => p.AimSensitivity, v => p.AimSensitivity = Step(v, 0.05f), Times, refresh);
        ValueRow(page, "SCOPE SENSITIVITY", 0, 2, min, max, () => p.ScopeSensitivity, v => p.ScopeSensitivity = Step(v, 0.05f), Times, refresh);
        // Rounded in the setter as well as by the whole-number slider, so a whole number of
        // degrees is stored either way.
        ValueRow(page, "FIELD OF VIEW", 0, 3, PlayerProgress.SettingLimits.FieldOfViewMin, PlayerProgress.SettingLimits.FieldOfViewMax,
            () => p.FieldOfView, v => p.FieldOfView = MathF.Round(v), v => Invariant($"{v:0}°"), refresh, whole: true);
        ToggleRow(page, "INVERT MOUSE Y", 0, 4, () => p.InvertLookY, v => p.InvertLookY = v, refresh);
        ValueRow(page, "PAD LOOK SPEED", 1, 0, min, max, () => p.PadLookSensitivity, v => p.PadLookSensitivity = Step(v, 0.05f), Times, refresh);
        ValueRow(page, "PAD LOOK CURVE", 1, 1, PlayerProgress.SettingLimits.PadCurveMin, PlayerProgress.SettingLimits.PadCurveMax,
            () => p.PadLookCurve, v => p.PadLookCurve = Step(v, 0.1f), v => Invariant($"{v:0.0}"), refresh);
        ToggleRow(page, "INVERT PAD Y", 1, 2, () => p.PadInvertLookY, v => p.PadInvertLookY = v, refresh);
        ToggleRow(page, "TOUCH CONTROLS", 1, 3, () => p.ShowTouchControls, v => p.ShowTouchControls = v, refresh);
    }

    /// <summary>
    /// Builds a fixed set of empty rows once. SettingsDialog decides which action each row stands
    /// for, and paging changes the rows' contents, not their number.
    /// </summary>
    private static void KeysPage(RectTransform page, SettingsDialog settings)
    {
        // Rounds up, so an odd count puts the extra row on the left: 9 rows would give 5 on the
        // left and 4 on the right.
        int perColumn = (SettingsDialog.KeyRowsPerPage + 1) / 2;
        for (int r = 0; r < SettingsDialog.KeyRowsPerPage; r++)
        {
            // The left column is filled first; row number perColumn starts the right one, back at
            // height 0.
            float x = r < perColumn ? 40f : 530f;
            float y = -(r % perColumn) * KeyRowStep;
            var root = new SceneObject("Key Row " + (r + 1), page.Transform).AddComponent<RectTransform>();
            root.SetAnchors(TopLeft, TopLeft);
            root.Pivot = TopLeft;
            // The parts of a row fit this width: the label ends at 176, the first slot spans 180
            // to 320 and the second 326 to 466.
            root.SizeDelta = new Vector2(470f, 30f);
            root.AnchoredPosition = new Vector2(x, y);
            var label = Label(root, "", UiTheme.SmallSize, 176f, 30f, TopLeft, TopLeft, Vector2.Zero, UiTheme.TextPrimary, name: "Action");
            label.Alignment = TextAlignment.MiddleLeft;
            var slots = new Button[2];
            var texts = new Text[2];
            // Made before the buttons because their click actions need the row. It holds the same
            // two arrays that the loop below fills, so the slots appear in it without being
            // assigned again.
            var row = new SettingsDialog.KeyRow { Label = label, Slots = slots, SlotTexts = texts, Root = root.SceneObject };
            for (int s = 0; s < 2; s++)
            {
                int slot = s;
                slots[s] = Button(root, "—", () =>
                {
                    // The action is read at the moment of the click, so a row that now shows
                    // another action captures a key for that one; a row without an action ignores
                    // the click.
                    if (row.Action != null) settings.BeginCapture(row.Action, slot);
                }, 140f, 30f, TopLeft, TopLeft, new Vector2(180f + s * 146f, 0f), primary: false);
                slots[s].SceneObject.Name = s == 0 ? "Primary" : "Secondary";
                texts[s] = slots[s].SceneObject.GetComponentInChildren<Text>(true)!;
                texts[s].FontSize = UiTheme.SmallSize;
                texts[s].Bold = false;
            }
            settings.KeyRows.Add(row);
        }

        // With 5 rows per column the keys take 160 units, the message spans 164 to 190 and the
        // buttons start at 196. Nine rows per column is the most that ends inside the 364-unit
        // page: 288 + 36 + 36 = 360.
        float navY = -(perColumn * KeyRowStep) - 36f;
        var message = Label(page, "", UiTheme.SmallSize, 960f, 26f, TopLeft, TopLeft, new Vector2(40f, -(perColumn * KeyRowStep) - 4f), UiTheme.Khaki, name: "Key Message");
        message.Alignment = TextAlignment.MiddleLeft;
        settings.MessageText = message;
        // KeyPage is read on the click. The number passed can lie one outside the existing pages,
        // so ShowKeyPage has to cope with that.
        NavButton(page, "PREV", () => settings.ShowKeyPage(settings.KeyPage - 1), 100f, 40f, navY, "Previous Keys");
        settings.PageLabel = Label(page, "1 / 1", UiTheme.SmallSize, 80f, 36f, TopLeft, TopLeft, new Vector2(146f, navY), UiTheme.TextMuted, name: "Key Page");
        NavButton(page, "NEXT", () => settings.ShowKeyPage(settings.KeyPage + 1), 100f, 232f, navY, "Next Keys");
        NavButton(page, "RESET TO DEFAULTS", settings.ResetKeys, 260f, 740f, navY, "Reset Keys");
    }

    private static void NavButton(RectTransform page, string label, Action onClick, float width, float x, float y, string name)
    {
        var b = Button(page, label, onClick, width, 36f, TopLeft, TopLeft, new Vector2(x, y), primary: false);
        b.SceneObject.Name = name;
        b.SceneObject.GetComponentInChildren<Text>(true)!.FontSize = UiTheme.SmallSize;
    }

    /// <summary>
    /// Returns the three button images with both looks, because SettingsDialog.ShowQuality needs
    /// them to move the light to another button later.
    /// </summary>
    private static (Image[] Quality, Sprite On, Sprite Off) DisplayPage(RectTransform page, SettingsDialog settings, Action<int> chooseQuality, List<Action> refresh)
    {
        var p = PlayerProgress.Current;
        // The window may be in another state than stored for this run (the command line wins): show what it is.
        ToggleRow(page, "FULL SCREEN", 0, 0, () => GameSession.Current.Settings?.Display.Fullscreen ?? p.Fullscreen, v => p.Fullscreen = v, refresh);
        ToggleRow(page, "VERTICAL SYNC", 0, 1, () => p.VSync, v => p.VSync = v, refresh);
        // The slider holds an index into FrameCaps, not the cap itself: position 5 stores 120 and
        // position 0 stores 0, read out as Off. Rounding and clamping keep the index inside the
        // table, and a new cap needs no change here, as the range follows the table's length.
        ValueRow(page, "FRAME CAP", 1, 0, 0f, FrameCaps.Length - 1, () => NearestCap(p.FrameCap), v => p.FrameCap = FrameCaps[Math.Clamp((int)MathF.Round(v), 0, FrameCaps.Length - 1)],
            v => FrameCaps[Math.Clamp((int)MathF.Round(v), 0, FrameCaps.Length - 1)] is var cap && cap == 0 ? "Off" : Invariant($"{cap} fps"), refresh, whole: true);
        // Stored as a factor and read out as a percentage, so 0.75 shows as 75%.
        ValueRow(page, "3D RESOLUTION", 1, 1, PlayerProgress.SettingLimits.ResolutionScaleMin, PlayerProgress.SettingLimits.ResolutionScaleMax,
            () => p.ResolutionScale, v => p.ResolutionScale = Step(v, 0.05f), v => Invariant($"{v * 100f:0}%"), refresh);

        // Placed under the two rows that both columns use: the caption starts at -2 * 54 - 6 =
        // -114 and the buttons at -148.
        var graphics = Label(page, "GRAPHICS QUALITY", UiTheme.SmallSize, 300f, 28f, TopLeft, TopLeft, new Vector2(40f, -2 * RowStep - 6f), UiTheme.TextMuted, bold: true);
        graphics.Alignment = TextAlignment.MiddleLeft;
        var on = RoundedSprite("QualityOn", 180, 60, 10, UiTheme.Accent);
        var off = RoundedSprite("QualityOff", 180, 60, 10, UiTheme.PanelRaised, UiTheme.TextMuted);
        string[] names = { "LOW", "MEDIUM", "HIGH" };
        var images = new Image[3];
        // Decides which button is lit while building; later changes go through
        // settings.ShowQuality.
        int current = QualityChoices.Lit(QualitySettings.Level);
        for (int i = 0; i < 3; i++)
        {
            // Counts from 1 to match the 1, 2 and 3 that chooseQuality expects, and gives each
            // click action a value of its own.
            int choice = i + 1;
            var img = new SceneObject(names[i] + " Quality", page.Transform).AddComponent<Image>(x =>
            {
                x.Type = ImageType.Sliced;
                x.Sprite = choice == current ? on : off;
            });
            img.RectTransform.SizeDelta = new Vector2(180f, 60f);
            Place(img, TopLeft, TopLeft, new Vector2(40f + i * 204f, -2 * RowStep - 40f));
            img.SceneObject.AddComponent<Button>().OnClick.Add(() =>
            {
                // The choice is carried out before the lights are redrawn, so ShowQuality works
                // from the new state.
                chooseQuality(choice);
                settings.ShowQuality();
            });
            var text = Label(img, names[i], 22f, 180f, 60f, Center, Center, Vector2.Zero, UiTheme.TextPrimary, bold: true, name: "Label");
            text.Color = UiTheme.TextPrimary;
            // Kept in the order low, medium, high, so index 0 belongs to choice 1.
            images[i] = img;
        }
        return (images, on, off);
    }

    private static (Slider Effects, Slider Music) AudioPage(RectTransform page, List<Action> refresh, bool ownVolumes)
    {
        var p = PlayerProgress.Current;
        // Both sliders start at the game's default volumes; the stored ones are put in here only
        // with ownVolumes, otherwise that is left to whoever receives the sliders.
        var effects = VolumeRow(page, "EFFECTS VOLUME", 0, "volumeSilder", MyGameConstants.Defaults.FxVolume, refresh);
        var music = VolumeRow(page, "MUSIC VOLUME", 1, "musicSilder", MyGameConstants.Defaults.MusicVolume, refresh);
        if (ownVolumes)
        {
            // Set without notifying, so opening the dialog does not count as a change. The
            // percentage beside the slider is not updated by this either; it follows when the
            // refresh list runs.
            effects.SetValueWithoutNotify(p.EffectsVolume);
            music.SetValueWithoutNotify(p.MusicVolume);
            // Stores the value and applies it to the audio group in the same step, so the player
            // hears the change while dragging.
            effects.ValueChanged += v =>
            {
                PlayerProgress.Current.EffectsVolume = v;
                AudioListener.SetGroupVolume(AudioGroup.Effects, v);
            };
            music.ValueChanged += v =>
            {
                PlayerProgress.Current.MusicVolume = v;
                AudioListener.SetGroupVolume(AudioGroup.Music, v);
            };
        }
        ToggleRow(page, "SUBTITLES", 0, 2, () => p.Subtitles, v => p.Subtitles = v, refresh);
        return (effects, music);
    }

    // A wide volume slider with its share read out; the sound manager (or the caller) listens to it.
    private static Slider VolumeRow(RectTransform page, string caption, int row, string name, float value, List<Action> refresh)
    {
        float y = -row * RowStep;
        var label = Label(page, caption, UiTheme.SmallSize, 250f, 36f, TopLeft, TopLeft, new Vector2(40f, y), UiTheme.TextMuted, bold: true);
        label.Alignment = TextAlignment.MiddleLeft;
        var slider = UiFactory.SliderWidget(page, 0f, 1f, value, 560f);
        slider.SceneObject.Name = name;
        Place(slider, TopLeft, TopLeft, new Vector2(300f, y - 4f));
        var readout = Label(page, "", UiTheme.SmallSize, 90f, 36f, TopLeft, TopLeft, new Vector2(880f, y), UiTheme.TextPrimary, name: caption + " Value");
        readout.Alignment = TextAlignment.MiddleRight;
        // Reads the slider rather than the stored volume, so the figure is right whoever owns the
        // value: 0.35 shows as 35%. Refreshing a volume row thus renews the text and leaves the
        // slider where it is.
        void Show() => readout.Value = Invariant($"{slider.Value * 100f:0}%");
        slider.ValueChanged += _ => Show();
        refresh.Add(Show);
        return slider;
    }

    /// <summary>
    /// A drag runs set, then get and format for the readout; a refresh runs get for both slider and
    /// readout. The caption also names the label, slider and readout objects.
    /// </summary>
    private static void ValueRow(RectTransform page, string caption, int column, int row, float min, float max, Func<float> get, Action<float> set,
        Func<float, string> format, List<Action> refresh, bool whole = false)
    {
        // Column 0 starts at 40 and any other at 540. From there the slider spans 206 to 386 and
        // the readout 392 to 472, so the left column ends at 512, clear of the right one.
        var (x, y) = (column == 0 ? 40f : Column2, -row * RowStep);
        var label = Label(page, caption, UiTheme.SmallSize, 200f, 36f, TopLeft, TopLeft, new Vector2(x, y), UiTheme.TextMuted, bold: true, name: caption);
        label.Alignment = TextAlignment.MiddleLeft;
        var slider = UiFactory.SliderWidget(page, min, max, get(), 180f);
        slider.SceneObject.Name = caption + " Slider";
        slider.WholeNumbers = whole;
        Place(slider, TopLeft, TopLeft, new Vector2(x + 206f, y - 4f));
        var readout = Label(page, "", UiTheme.SmallSize, 80f, 36f, TopLeft, TopLeft, new Vector2(x + 392f, y), UiTheme.TextPrimary, name: caption + " Value");
        readout.Alignment = TextAlignment.MiddleRight;
        slider.ValueChanged += v =>
        {
            set(v);
            // Shows what was stored, not where the slider stands: a drag to 1.234 on a sensitivity
            // row reads 1.25.
            readout.Value = format(get());
        };
        refresh.Add(() =>
        {
            // Without notifying, because raising the change event here would send the value
            // through the setter again.
            slider.SetValueWithoutNotify(get());
            readout.Value = format(get());
        });
    }

    private static void ToggleRow(RectTransform page, string caption, int column, int row, Func<bool> get, Action<bool> set, List<Action> refresh)
    {
        var (x, y) = (column == 0 ? 40f : Column2, -row * RowStep);
        var label = Label(page, caption, UiTheme.SmallSize, 200f, 36f, TopLeft, TopLeft, new Vector2(x, y), UiTheme.TextMuted, bold: true, name: caption);
        label.Alignment = TextAlignment.MiddleLeft;
        // Declared ahead of the button because the click action uses it; it is assigned from the
        // finished button, before a click can happen.
        Text? text = null;
        var button = Button(page, "OFF", () =>
        {
            set(!get());
            // Asks the getter again after the setter, so the caption follows the value the getter
            // reports rather than the one requested.
            text!.Value = get() ? "ON" : "OFF";
        }, 120f, 36f, TopLeft, TopLeft, new Vector2(x + 206f, y), primary: false);
        button.SceneObject.Name = caption + " Toggle";
        text = button.SceneObject.GetComponentInChildren<Text>(true)!;
        text.FontSize = UiTheme.SmallSize;
        // The button is built with OFF as its caption, and this action is what brings in the real
        // state, so Refresh has to run before the row can be relied on.
        refresh.Add(() => text.Value = get() ? "ON" : "OFF");
    }

    /// <summary>
    /// Turns a stored cap into a slider position, also when it is not in the table: 100 is 10 away
    /// from 90 and 20 from 120, so it gives index 4. On a tie the lower cap stays, as the test is a
    /// strict less-than: 45 gives 30, not 60.
    /// </summary>
    private static float NearestCap(int cap)
    {
        int best = 0;
        for (int i = 1; i < FrameCaps.Length; i++)
            if (Math.Abs(FrameCaps[i] - cap) < Math.Abs(FrameCaps[best] - cap)) best = i;
        return best;
    }

    /// <summary>
    /// Snaps to the nearest multiple of the step: 1.234 / 0.05 = 24.68, rounded to 25, gives 1.25.
    /// It does not limit the range; that comes from the slider.
    /// </summary>
    private static float Step(float v, float step) => MathF.Round(v / step) * step;

    private static string Times(float v) => Invariant($"{v:0.00}×");

    /// <summary>
    /// Taking a FormattableString delays the formatting, so the culture can be chosen here;
    /// readouts keep a decimal point on systems that use a comma.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Hides the settings opened over the pause when the pause closes, and shows its panel for the next time.</summary>
internal sealed class PauseSettingsLink : Component
{
    /// <summary>
    /// Both are set by ForPause; the methods below accept null for either.
    /// </summary>
    public SceneObject? Settings, PausePanel;

    // The back key pauses again, which raises the pause over everything: the settings opened from it stay on top.
    protected override void OnLateFrame()
    {
        // Acts only when the settings are showing and something else has become the last sibling,
        // so the order is not rewritten on frames where it is already right.
        if (Settings is { ActiveSelf: true } s && s.Transform.Parent is { } parent && s.Transform.GetSiblingIndex() != parent.ChildCount - 1)
            s.Transform.SetAsLastSibling();
    }

    protected override void OnDisabled()
    {
        // Restores the state that the SETTINGS button starts from: settings hidden, pause panel
        // shown. It runs however the pause ended, whether or not the settings were open.
        Settings?.SetActive(false);
        PausePanel?.SetActive(true);
    }
}
