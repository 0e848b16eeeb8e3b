using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>
/// A small strip of key caps along the bottom of the HUD for what the touch buttons do on the desktop: grenade,
/// medkit, auto-fire, weapon switch and pause, with the grenades and medkits left as numbers.
/// </summary>
/// <remarks>
/// The keys are read from the bindings the input system holds, so a rebinding shows from the next frame. The strip
/// shows while the level's gameplay buttons would (<see cref="showWith"/>), so intros and dialogs keep it away.
/// </remarks>
public class KeyStrip : Component
{
    /// <summary>The named buttons the strip shows, in order; <see cref="PauseKey"/> follows them.</summary>
    public const string Grenade = "Throw Grenade", Medkit = "Use", AutoFire = "Fire Mode", Weapon = "Select Next Weapon";

    /// <summary>The key that pauses (and resumes) on the desktop; the game's back key, not a binding.</summary>
    public const string PauseKey = "ESC";

    public HudExtras? extras;

    /// <summary>The player's grenades; without them the strip has no grenade cap.</summary>
    public WeaponBehavior? grenades;

    /// <summary>The strip shows only while this does (the gameplay buttons' group).</summary>
    public SceneObject? showWith;

    private const float Height = 30f, Gap = 6f, CellGap = 14f, Pad = 8f;

    private sealed class Cell
    {
        public required string Button;
        public required string Caption;
        public required Image Cap;
        public required Text Key;
        public required Text Label;
    }

    private readonly List<Cell> _cells = new();
    private Image? _plate;
    private InputBindings? _bindings;
    private int _grenades = int.MinValue, _packs = int.MinValue, _auto = -1;

    /// <summary>The key the strip shows for a named button (or "ESC" for <see cref="PauseKey"/>), or null when it has no cap for it.</summary>
    public string? KeyShownFor(string button) => _cells.Find(c => c.Button == button)?.Key.Value;

    /// <summary>The caption beside a button's key, counts included, or null.</summary>
    public string? CaptionFor(string button) => _cells.Find(c => c.Button == button)?.Label.Value;

    /// <summary>Builds the strip's plate and caps; call once, before the first frame.</summary>
    public void Build()
    {
        _plate = SceneObject.AddComponent<Image>(i =>
        {
            i.Color = UiTheme.Backdrop;
            i.CornerRadius = 8f;
            i.RaycastTarget = false;
        });
        if (grenades != null) AddCell(Grenade, "GRENADE");
        AddCell(Medkit, "MEDKIT");
        AddCell(AutoFire, "AUTO-FIRE");
        AddCell(Weapon, "WEAPON");
        AddCell(PauseKey, "PAUSE");
        Refresh(force: true);
    }

    private void AddCell(string button, string caption)
    {
        var cap = UiFactory.Panel(this, 30f, Height - 8f, new Color(0.93f, 0.91f, 0.82f, 0.9f), "Key");
        cap.CornerRadius = 4f;
        cap.RaycastTarget = false;
        var key = UiFactory.Label(cap, "", 14f, 30f, Height - 8f, "KeyName");
        key.Bold = true;
        key.Color = UiTheme.AccentText;
        key.ShrinkToFit = true;
        var label = UiFactory.Label(this, caption, 14f, 60f, Height, "Caption");
        label.Color = UiTheme.TextPrimary;
        label.Alignment = TextAlignment.MiddleLeft;
        label.ShrinkToFit = true;
        _cells.Add(new Cell { Button = button, Caption = caption, Cap = cap, Key = key, Label = label });
    }

    protected override void OnLateFrame() => Refresh(force: false);

    private void Refresh(bool force)
    {
        if (_plate == null) return;
        bool show = showWith == null || showWith.ActiveSelf;
        if (_plate.Enabled != show)
        {
            _plate.Enabled = show;
            foreach (var c in _cells)
            {
                c.Cap.SceneObject.SetActive(show);
                c.Label.SceneObject.SetActive(show);
            }
        }
        var bindings = KeyNames.Current;
        int grenadesLeft = grenades.Exists() ? grenades!.ammo : 0;
        int packs = extras.Exists() ? extras!.healthsPacks : 0;
        int auto = extras.Exists() && extras!.checkk ? 1 : 0;
        if (!force && ReferenceEquals(bindings, _bindings) && grenadesLeft == _grenades && packs == _packs && auto == _auto) return;
        _bindings = bindings;
        _grenades = grenadesLeft;
        _packs = packs;
        _auto = auto;
        foreach (var c in _cells)
        {
            c.Key.Value = c.Button == PauseKey ? PauseKey : KeyNames.Of(bindings, c.Button);
            c.Label.Value = c.Button switch
            {
                Grenade => c.Caption + " " + NumberText.Of(grenadesLeft),
                Medkit => c.Caption + " " + NumberText.Of(packs),
                AutoFire => c.Caption + (auto == 1 ? " ON" : " OFF"),
                _ => c.Caption,
            };
        }
        Layout();
    }

    // Caps and captions side by side from the left, each as wide as its text reads at this size.
    private void Layout()
    {
        float x = Pad;
        foreach (var c in _cells)
        {
            float capWidth = MathF.Max(24f, c.Key.Value.Length * 9f + 12f);
            float labelWidth = c.Label.Value.Length * 9f + 6f;
            Put(c.Cap.RectTransform, x, capWidth, Height - 8f);
            c.Key.RectTransform.SizeDelta = new Vector2(capWidth, Height - 8f);
            x += capWidth + Gap;
            Put(c.Label.RectTransform, x, labelWidth, Height);
            x += labelWidth + CellGap;
        }
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt != null) rt.SizeDelta = new Vector2(x - CellGap + Pad, Height);
    }

    private static void Put(RectTransform rt, float x, float width, float height)
    {
        rt.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, 0f);
        rt.SizeDelta = new Vector2(width, height);
    }
}
