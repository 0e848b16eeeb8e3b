using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Level.Files;
using Ironvale.Packages.FirstPerson;
using TweenLibraries;
using static Ironvale.Scenes.GamePlay.HudLayout;

namespace Ironvale.Scenes.GamePlay;

/// <summary>
/// A short camera fly-over of the level before its objectives, for levels without an intro of their own: three
/// shots (the whole area, the enemy positions, down to the player's start) with fades, letterbox bars, the level's
/// title and a skip button (also Space, Enter or Escape).
/// </summary>
/// <remarks>
/// The fly-over object is the level's cut-scene object, so the controller's loading routine opens it on campaign and
/// sniper levels. However it ends, played out
/// or skipped, the object is switched off and <see cref="Finish"/> runs once: the HUD, the player and the player's
/// camera come back and the objectives dialog opens.
/// </remarks>
public sealed class LevelFlyover : Component
{
    /// <summary>Distance of the title's top from the top of the screen, in reference units: below the top banner's 50.</summary>
    public const float TitleTop = 62f;

    /// <summary>Height of the top letterbox bar, which holds the title.</summary>
    public const float TopBarHeight = TitleTop + 44f + 10f;

    /// <summary>Seconds of each shot: the area, the enemies, the player's start.</summary>
    public static readonly float[] ShotSeconds = { 2.6f, 2.4f, 2.0f };

    public Gameplay_Script_Handler? controller;
    public SceneObject? hud;
    public FPSPlayer? player;

    /// <summary>True from the moment the fly-over opens until it ends.</summary>
    public bool Playing { get; private set; }

    /// <summary>True once the fly-over has ended (played out or skipped).</summary>
    public bool Finished { get; private set; }

    private bool _hudWasShown, _cameraWasOn, _playerWasOn;

    /// <summary>Builds the fly-over for the level being played and hands it to its level model, unless the level has an intro of its own.</summary>
    public static LevelFlyover? Wire(Gameplay_Script_Handler gsh, LevelFile? current, Canvas hud, FPSPlayer player)
    {
        if (current == null || current.Mode == MyGameConstants.FreeMod) return null;
        // The first two campaign levels open with the air insertion and the companion's intro.
        if (current.Mode == MyGameConstants.FPSMod && current.Level <= 2) return null;
        var model = gsh.LevelObjectFor(current)?.GetComponent<LevelModel>();
        if (model == null || model.hasCutScene) return null;

        var root = new SceneObject("Level Flyover");
        root.SetActive(false);
        var camera = new SceneObject("Flyover Camera", root.Transform);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 58f;
            c.FarClip = 800f;
            // Above the player's camera, which is switched off meanwhile anyway.
            c.Depth = 20f;
        });

        var flyover = root.AddComponent<LevelFlyover>(f =>
        {
            f.controller = gsh;
            f.hud = hud.SceneObject;
            f.player = player;
        });
        var fade = BuildOverlay(root, current, flyover);
        var shots = Shots(root, current);
        root.AddComponent<CutsceneTweener>(t =>
        {
            t.cameraObject = camera.Transform;
            t.fadeImage = fade;
            t.cutscenes = shots;
        });

        model.cutSceneObj = root;
        model.hasCutScene = true;
        return flyover;
    }

    /// <summary>Ends the fly-over at once, with the same end state as playing it out.</summary>
    public void Skip()
    {
        if (Playing) SceneObject.SetActive(false);
    }

    protected override void OnEnabled()
    {
        if (Finished) return;
        Playing = true;
        if (hud.Exists())
        {
            _hudWasShown = hud!.ActiveSelf;
            hud.SetActive(false);
        }
        if (player.Exists())
        {
            _playerWasOn = player!.Enabled;
            player.Enabled = false;
            var cam = player.Camera;
            if (cam.Exists())
            {
                _cameraWasOn = cam.Enabled;
                cam.Enabled = false;
            }
        }
    }

    protected override void OnDisabled()
    {
        if (Playing) Finish();
    }

    private void Finish()
    {
        Playing = false;
        Finished = true;
        if (hud.Exists() && _hudWasShown) hud!.SetActive(true);
        if (player.Exists())
        {
            var cam = player!.Camera;
            if (cam.Exists() && _cameraWasOn) cam.Enabled = true;
            // A pause during the fly-over keeps the player switched off until it is resumed.
            if (_playerWasOn && !player.paused) player.Enabled = true;
        }
        // Torn down with its scene: nothing to open then.
        if (controller.Exists() && controller!.IsActiveAndEnabled) controller.showPrimaryObjectives();
    }

    // ---- the shots ----------------------------------------------------------------------------

    private static Cutscene[] Shots(SceneObject root, LevelFile file)
    {
        var start = file.Player.Position;
        var facing = Vector3.Transform(new Vector3(0f, 0f, 1f), MathUtil.Euler(0f, file.Player.Yaw, 0f));
        var (min, max, top) = Bounds(file);
        var centre = (min + max) * 0.5f;
        float radius = Math.Clamp(MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f, 18f, 70f);
        var enemies = EnemyCentre(file, centre);

        // The area: from beyond the middle, opposite the player, swinging round while looking back over it.
        var away = Flat(centre - start, facing);
        float height = MathF.Max(radius * 0.55f, top + 8f);
        var a = centre + away * radius * 1.1f + MathUtil.WorldUp * height;
        var b = centre + Vector3.Transform(away, MathUtil.Euler(0f, 55f, 0f)) * radius * 1.0f + MathUtil.WorldUp * (height * 0.85f);
        var look = centre + MathUtil.WorldUp * 1.5f;

        // The enemies: a low pass across their positions, seen from the player's side.
        var toEnemies = Flat(enemies - start, facing);
        var side = Vector3.Cross(MathUtil.WorldUp, toEnemies);
        var c = enemies - toEnemies * 14f + side * 12f + MathUtil.WorldUp * MathF.Max(11f, top + 4f);
        var d = enemies - toEnemies * 10f - side * 12f + MathUtil.WorldUp * MathF.Max(8f, top + 3f);
        var enemyLook = enemies + MathUtil.WorldUp * 1f;

        // Down to the player: from behind and above to eye height, looking the way the player will look.
        var eye = start + MathUtil.WorldUp * FPSPlayer.StandingEyeHeight;
        var e = eye - facing * 14f + MathUtil.WorldUp * 9f;
        var f = eye - facing * 1.5f + MathUtil.WorldUp * 0.6f;
        var ahead = eye + facing * 25f;

        return new[]
        {
            Shot(root, 0, a, look, b, look, ShotSeconds[0]),
            Shot(root, 1, c, enemyLook, d, enemyLook, ShotSeconds[1]),
            Shot(root, 2, e, ahead, f, ahead, ShotSeconds[2]),
        };
    }

    private static Cutscene Shot(SceneObject root, int n, Vector3 from, Vector3 fromLook, Vector3 to, Vector3 toLook, float seconds) => new()
    {
        startingTransform = Mark(root, $"Shot {n} Start", from, fromLook),
        endingTransform = Mark(root, $"Shot {n} End", to, toLook),
        duration = seconds,
    };

    private static Transform Mark(SceneObject root, string name, Vector3 position, Vector3 lookAt)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.Position = position;
        var dir = lookAt - position;
        if (dir.LengthSquared() > 1e-4f) o.Transform.Rotation = MathUtil.LookRotation(dir);
        return o.Transform;
    }

    // The horizontal direction of a vector, or the fallback when it has none.
    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1f ? Vector3.Normalize(v) : fallback;
    }

    private static (Vector3 Min, Vector3 Max, float Top) Bounds(LevelFile file)
    {
        var min = file.Player.Position;
        var max = min;
        float top = 0f;
        foreach (var piece in file.Static)
        {
            min = Vector3.Min(min, piece.Position);
            max = Vector3.Max(max, piece.Position);
            top = MathF.Max(top, piece.Position.Y + (piece.Size?.Y ?? 2f));
        }
        foreach (var enemy in file.Enemies)
        {
            min = Vector3.Min(min, enemy.Position);
            max = Vector3.Max(max, enemy.Position);
        }
        // Stray pieces far out on the ground must not push the camera off the level.
        var half = new Vector3(file.Ground.Width * 0.5f, 0f, file.Ground.Depth * 0.5f);
        min = Vector3.Clamp(min, -half - new Vector3(0f, 100f, 0f), half + new Vector3(0f, 100f, 0f));
        max = Vector3.Clamp(max, -half - new Vector3(0f, 100f, 0f), half + new Vector3(0f, 100f, 0f));
        return (min with { Y = 0f }, max with { Y = 0f }, MathF.Min(top, 40f));
    }

    private static Vector3 EnemyCentre(LevelFile file, Vector3 fallback)
    {
        if (file.Enemies.Count == 0) return fallback;
        var sum = Vector3.Zero;
        foreach (var enemy in file.Enemies) sum += enemy.Position;
        var c = sum / file.Enemies.Count;
        return c with { Y = 0f };
    }

    // ---- the overlay --------------------------------------------------------------------------

    private static Image BuildOverlay(SceneObject root, LevelFile file, LevelFlyover flyover)
    {
        var canvas = new SceneObject("Flyover Overlay", root.Transform).AddComponent<Canvas>(c => c.SortOrder = 30);
        foreach (var (anchor, name, height) in new[]
                 {
                     (new Vector2(0.5f, 1f), "Letterbox Top", TopBarHeight), (new Vector2(0.5f, 0f), "Letterbox Bottom", 72f),
                 })
        {
            var bar = new SceneObject(name, canvas.Transform).AddComponent<Image>(i =>
            {
                i.Color = new Color(0f, 0f, 0f, 0.92f);
                i.RaycastTarget = false;
            });
            bar.RectTransform.SetAnchors(new Vector2(0f, anchor.Y), new Vector2(1f, anchor.Y));
            bar.RectTransform.Pivot = anchor;
            bar.RectTransform.SizeDelta = new Vector2(0f, height);
            bar.RectTransform.AnchoredPosition = Vector2.Zero;
        }

        var title = UiFactory.Label(canvas, Heading(file), 30f, 1000f, 44f, "Flyover Title");
        title.Bold = true;
        title.Color = UiTheme.Khaki;
        title.Alignment = TextAlignment.MiddleLeft;
        // Under the strip the top banner advertisement takes, which a long title would otherwise run into.
        Place(title, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(36f, -TitleTop));
        title.SceneObject.AddComponent<FadeTweener>(t =>
        {
            t.delay = 0.3f;
            t.duration = 0.6f;
        });
        // Long objectives wrap inside the bar and stop short of the skip button.
        var setting = UiFactory.Label(canvas, file.Objective, UiTheme.SmallSize, 880f, 60f, "Flyover Objective");
        setting.Color = UiTheme.TextPrimary;
        setting.Alignment = TextAlignment.MiddleLeft;
        setting.Wrap = true;
        Place(setting, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(36f, 6f));

        var fade = new SceneObject("Flyover Fade", canvas.Transform).AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
        fade.RectTransform.Stretch();

        // Over the fade, so the way out is on screen all the time.
        var skip = ActionButton(canvas, "Skip Button", "SKIP  ›", 150f, 52f, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-28f, 10f),
            flyover.Skip);
        skip.GetComponentInChildren<Text>(includeInactive: true)!.Bold = true;
        // Space, Enter and Escape (the pad's A and B) skip as the button does, and only skip: no pause comes with them.
        canvas.SceneObject.AddComponent<DialogScope>(s =>
        {
            s.DefaultButton = skip;
            s.BackButton = skip;
        });
        var hint = UiFactory.Label(canvas, "SPACE / ENTER", 13f, 150f, 18f, "Skip Hint");
        hint.Color = UiTheme.TextMuted;
        Place(hint, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-28f, 78f));
        return fade;
    }

    private static string Heading(LevelFile f) => f.Mode == MyGameConstants.SniperMod
        ? $"SNIPER MISSION {f.Level} — {f.Title.ToUpperInvariant()}"
        : $"MISSION {f.Level} — {f.Title.ToUpperInvariant()}";
}
