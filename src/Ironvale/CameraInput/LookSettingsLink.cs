using Ironvale.Engine.Core;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.CameraInput;

/// <summary>
/// Keeps the first-person player's look settings equal to the player's stored choices: filled when the link is made
/// and again after each change of a look setting, so the settings dialog takes effect while the game runs.
/// </summary>
public class LookSettingsLink : Component
{
    public FPSPlayer? player;

    private PlayerProgress? _progress;

    protected override void OnCreated()
    {
        player ??= GetComponent<FPSPlayer>();
        _progress = PlayerProgress.Current;
        _progress.SettingChanged += OnSettingChanged;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (_progress != null) _progress.SettingChanged -= OnSettingChanged;
        _progress = null;
    }

    /// <summary>Copies every look setting from the stored choices into the player and puts them into effect.</summary>
    public void Apply()
    {
        if (_progress == null || !player.Exists()) return;
        var p = _progress;
        var look = player!.LookSettings;
        look.MouseSensitivity = p.MouseSensitivity;
        look.AimSensitivity = p.AimSensitivity;
        look.ScopeSensitivity = p.ScopeSensitivity;
        look.InvertMouseY = p.InvertLookY;
        look.FieldOfView = p.FieldOfView;
        look.PadSensitivity = p.PadLookSensitivity;
        look.InvertPadY = p.PadInvertLookY;
        look.PadCurve = p.PadLookCurve;
        player.ApplyLookSettings();
    }

    private void OnSettingChanged(string key)
    {
        if (IsLookKey(key)) Apply();
    }

    private static bool IsLookKey(string key) => key is PlayerProgress.Keys.MouseSensitivity or PlayerProgress.Keys.AimSensitivity
        or PlayerProgress.Keys.ScopeSensitivity or PlayerProgress.Keys.InvertLookY or PlayerProgress.Keys.FieldOfView
        or PlayerProgress.Keys.PadLookSensitivity or PlayerProgress.Keys.PadInvertLookY or PlayerProgress.Keys.PadLookCurve;
}
