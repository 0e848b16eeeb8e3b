using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;
using static Ironvale.Scenes.GamePlay.HudLayout;

namespace Ironvale.Scenes.GamePlay;

/// <summary>Builds the in-play HUD and the on-screen control groups, and hands their objects to the controller.</summary>
internal static class GameplayHudBuilder
{
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCenter = new(0.5f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Center = new(0.5f, 0.5f);

    /// <summary>The kill counter's caption: targets to take down on a mission, kills added up in the arena.</summary>
    public const string TargetsCaption = "TARGETS DOWN", KillsCaption = "KILLS";

    /// <summary>
    /// Builds the HUD. <paramref name="played"/> is the level being played, once its file is built in: its grenades
    /// get a counter.
    /// </summary>
    public static void Build(Canvas canvas, Gameplay_Script_Handler gsh, FPSPlayer? player, LevelModel? played = null)
    {
        // On the controller's object, so the tutorial's cards run their course whatever the HUD shows.
        var extras = gsh.SceneObject.AddComponent<HudExtras>(h => h.player = player);
        gsh.Hud = extras;
        bool arena = MyGameConstants.ModSelected == MyGameConstants.FreeMod;
        // Health, top left.
        var healthRoot = UiFactory.Panel(canvas, 340f, 64f, UiTheme.Backdrop, "HealthBar");
        Place(healthRoot, TopLeft, TopLeft, new Vector2(24f, -20f));
        var healthLabel = UiFactory.Label(healthRoot, "HEALTH", UiTheme.SmallSize, 120f, 24f, "Caption");
        healthLabel.Alignment = TextAlignment.MiddleLeft;
        healthLabel.Color = UiTheme.Khaki;
        Place(healthLabel, TopLeft, TopLeft, new Vector2(14f, -6f));
        var healthValue = UiFactory.Label(healthRoot, "100", UiTheme.SmallSize, 80f, 24f, "Value");
        healthValue.Alignment = TextAlignment.MiddleRight;
        healthValue.Bold = true;
        Place(healthValue, TopRight, TopRight, new Vector2(-14f, -6f));
        var bar = UiFactory.Bar(healthRoot, UiTheme.Health, 312f, 18f);
        Place(bar.Track, BottomLeft, BottomLeft, new Vector2(14f, 10f));
        gsh.HealthBar = healthRoot.SceneObject;

        // Kill counter, top centre.
        var counter = UiFactory.Panel(canvas, 220f, 64f, UiTheme.Backdrop, "EnemyCounterBar");
        // Below the top banner's strip, so an ad never hides the count.
        Place(counter, TopCenter, TopCenter, new Vector2(0f, -62f));
        var counterCaption = UiFactory.Label(counter, arena ? KillsCaption : TargetsCaption, 15f, 200f, 20f, "Caption");
        counterCaption.Color = UiTheme.Khaki;
        Place(counterCaption, TopCenter, TopCenter, new Vector2(0f, -6f));
        var kills = UiFactory.Label(counter, arena ? "0" : "0 / 0", 26f, 200f, 32f, "TargetsKilled");
        kills.Bold = true;
        Place(kills, BottomLeft with { X = 0.5f }, new Vector2(0.5f, 0f), new Vector2(0f, 4f));
        var timerPlate = UiFactory.Panel(canvas, 140f, 40f, UiTheme.Backdrop, "LevelTimer");
        Place(timerPlate, TopCenter, TopCenter, new Vector2(0f, -132f));
        var timerText = UiFactory.Label(timerPlate, "", 26f, 140f, 40f, "TimerText");
        timerText.Bold = false;
        gsh.TimerLabel = timerText;
        timerPlate.SceneObject.SetActive(false);
        gsh.EnemyCounterBar = counter.SceneObject;
        gsh.TargetsKilled = kills;

        // Mini-map, top right.
        var map = UiFactory.Panel(canvas, 170f, 170f, new Color(0.08f, 0.10f, 0.07f, 0.7f), "MiniMap");
        map.CornerRadius = 85f;
        Place(map, TopRight, TopRight, new Vector2(-24f, -20f));
        var ring = UiFactory.Panel(map, 150f, 150f, new Color(0.45f, 0.70f, 0.28f, 0.10f), "Range");
        ring.CornerRadius = 75f;
        ring.RaycastTarget = false;
        var self = UiFactory.Panel(map, 12f, 12f, UiTheme.Accent, "Player");
        self.CornerRadius = 6f;
        self.RaycastTarget = false;
        var mapView = map.SceneObject.AddComponent<MiniMapView>(m =>
        {
            m.player = player;
            m.area = map.RectTransform;
            m.enemyRoot = () => gsh.CurrentLevel?.Enemies;
        });
        gsh.MiniMap = map.SceneObject;
        map.SceneObject.SetActive(false);

        // Cross-hair, centre.
        var cross = new SceneObject("CrossHair", canvas.Transform).AddComponent<RectTransform>();
        cross.SizeDelta = new Vector2(40f, 40f);
        foreach (var (w, h, x, y) in new[] { (2f, 10f, 0f, 11f), (2f, 10f, 0f, -11f), (10f, 2f, 11f, 0f), (10f, 2f, -11f, 0f), (3f, 3f, 0f, 0f) })
        {
            var tick = UiFactory.Panel(cross, w, h, new Color(1f, 1f, 1f, 0.9f), "Tick");
            tick.CornerRadius = 1f;
            tick.RaycastTarget = false;
            tick.RectTransform.AnchoredPosition = new Vector2(x, y);
        }
        gsh.CrossHair = cross.SceneObject;
        var tint = cross.SceneObject.AddComponent<CrosshairTint>(t => t.player = player);
        tint.ticks.AddRange(cross.SceneObject.GetComponentsInChildren<Image>());

        // Combat feedback round the cross-hair, outside it so the scope, which hides the cross-hair, keeps them.
        var marker = new SceneObject("HitMarker", canvas.Transform).AddComponent<RectTransform>();
        marker.SizeDelta = new Vector2(60f, 60f);
        marker.SceneObject.AddComponent<HitMarker>().Build();
        var hurt = new SceneObject("DamageDirection", canvas.Transform).AddComponent<RectTransform>();
        hurt.SizeDelta = new Vector2(2f * DamageIndicators.Radius, 2f * DamageIndicators.Radius);
        hurt.SceneObject.AddComponent<DamageIndicators>(d => d.player = player).Build();
        var friends = new SceneObject("FriendlyMarkers", canvas.Transform).AddComponent<FriendlyMarkers>(f =>
        {
            f.player = player;
            f.canvas = canvas;
        });
        friends.Build();
        friends.Transform.SetAsFirstSibling();
        var lowHealth = new SceneObject("LowHealth", canvas.Transform).AddComponent<LowHealthWarning>(w =>
        {
            w.player = player;
            w.controller = gsh;
        });
        lowHealth.Build();
        lowHealth.Transform.SetAsFirstSibling();
        var lastStand = LastStand(canvas, gsh);

        // Ammunition, bottom right above the fire button.
        var ammoBg = UiFactory.Panel(canvas, 230f, 70f, UiTheme.Backdrop, "AmmoCounterBg");
        Place(ammoBg, BottomRight, BottomRight, new Vector2(-250f, 24f));
        var weaponName = UiFactory.Label(ammoBg, "", 15f, 210f, 20f, "Weapon");
        weaponName.Color = UiTheme.Khaki;
        Place(weaponName, TopCenter, TopCenter, new Vector2(0f, -6f));
        var ammo = UiFactory.Label(canvas, "", 30f, 210f, 40f, "AmmoCounter");
        ammo.Bold = true;
        Place(ammo, BottomRight, new Vector2(0.5f, 0f), new Vector2(-365f, 28f));
        gsh.AmmoCounter = ammo.SceneObject;
        gsh.AmmoCounterBg = ammoBg.SceneObject;
        var grenades = GrenadeCounter(ammoBg, player, played);

        canvas.SceneObject.AddComponent<PlayerHud>(h =>
        {
            h.player = player;
            h.healthBar = bar;
            h.healthText = healthValue;
            h.ammoText = ammo;
            h.weaponName = weaponName;
        });
        _ = mapView;
        _ = lastStand;

        BuildControls(canvas, gsh, extras);

        // With mouse and keys the touch controls fade out, the ammunition moves into the corner they leave and a
        // strip of keys takes their place.
        var strip = new SceneObject("KeyStrip", canvas.Transform).AddComponent<RectTransform>();
        Place(strip, BottomLeft, BottomLeft, new Vector2(24f, 20f));
        var keys = strip.SceneObject.AddComponent<KeyStrip>(k =>
        {
            k.extras = extras;
            k.grenades = GrenadeWeapon(player, played);
            k.showWith = gsh.gp_3;
        });
        keys.Build();
        canvas.SceneObject.AddComponent<TouchControls>(t =>
        {
            t.Add(gsh.gp_1);
            t.Add(gsh.gp_2);
            t.Add(gsh.gp_3);
            t.Move(ammoBg.RectTransform, new Vector2(-250f, 24f), new Vector2(-24f, 24f));
            t.Move(ammo.RectTransform, new Vector2(-365f, 28f), new Vector2(-139f, 28f));
            t.DesktopOnly(strip.SceneObject);
        });

        // Looking through the scope, only what aiming needs stays over it: the scope's own reticle, ammunition,
        // health, the hit marker, the pause button and the touch stick and fire controls (which sit on the black
        // surround, and without which a touch player could not fire through the scope).
        canvas.SceneObject.AddComponent<ScopedHud>(h =>
        {
            h.player = player;
            foreach (var o in new[] { counter.SceneObject, timerPlate.SceneObject, map.SceneObject, cross.SceneObject, grenades,
                         extras.autoFireTutorial, extras.changeFPSTP, gsh.gp_3, strip.SceneObject, friends.SceneObject })
                if (o != null) h.Hide(o);
        });
    }

    /// <summary>Name of the last-stand banner's plate.</summary>
    public const string LastStandName = "LastStand";

    // Under the timer, top centre, clear of the cross-hair and of the subtitle band low in the middle.
    private static SceneObject LastStand(Canvas canvas, Gameplay_Script_Handler gsh)
    {
        var plate = UiFactory.Panel(canvas, 460f, 62f, new Color(0.35f, 0.04f, 0.03f, 0.78f), LastStandName);
        Place(plate, TopCenter, TopCenter, new Vector2(0f, -182f));
        var title = UiFactory.Label(plate, LastStandBanner.Title, 24f, 440f, 30f, "Title");
        title.Bold = true;
        title.Color = new Color(1f, 0.86f, 0.80f);
        Place(title, TopCenter, TopCenter, new Vector2(0f, -3f));
        var hint = UiFactory.Label(plate, LastStandBanner.Hint, 15f, 440f, 22f, "Hint");
        hint.Color = UiTheme.TextPrimary;
        hint.ShrinkToFit = true;
        Place(hint, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 5f));
        plate.SceneObject.SetActive(false);
        gsh.SceneObject.AddComponent<LastStandBanner>(b =>
        {
            b.controller = gsh;
            b.banner = plate.SceneObject;
        });
        return plate.SceneObject;
    }

    // The grenade the level hands the player, or null when it hands none.
    private static WeaponBehavior? GrenadeWeapon(FPSPlayer? player, LevelModel? played)
    {
        var order = player?.Weapons?.weaponOrder;
        if (played == null || !played.haveGernade || order == null) return null;
        int slot = played.GernadesIndex;
        return slot >= 0 && slot < order.Count ? order[slot] : null;
    }

    /// <summary>Name of the grenade counter's box.</summary>
    public const string GrenadeCounterName = "GrenadeCounter";

    // Beside the ammunition, and shown with it, on levels that hand the player grenades.
    private static SceneObject? GrenadeCounter(Image ammoBg, FPSPlayer? player, LevelModel? played)
    {
        var order = player?.Weapons?.weaponOrder;
        if (played == null || !played.haveGernade || order == null) return null;
        int slot = played.GernadesIndex;
        if (slot < 0 || slot >= order.Count || order[slot] == null) return null;
        var box = UiFactory.Panel(ammoBg, 120f, 70f, UiTheme.Backdrop, GrenadeCounterName);
        Place(box, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f));
        var caption = UiFactory.Label(box, "GRENADES", 15f, 110f, 20f, "Caption");
        caption.Color = UiTheme.Khaki;
        Place(caption, TopCenter, TopCenter, new Vector2(0f, -6f));
        var count = UiFactory.Label(box, "", 30f, 110f, 40f, "Count");
        count.Bold = true;
        Place(count, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f));
        count.SceneObject.AddComponent<GernadeCountHandler>(g => g.Ref = order[slot]);
        return box.SceneObject;
    }

    /// <summary>
    /// The tutorial cards' texts: with the touch controls shown they name the buttons, otherwise the keys the player's
    /// bindings hold when the level is built.
    /// </summary>
    public static (string AutoFire, string SwitchWeapons) TutorialHints(bool touch, InputBindings bindings)
    {
        string grenade = KeyNames.Of(bindings, "Throw Grenade");
        if (touch)
            return ("Tap AUTO and watch a short video: your rifle fires by itself whenever an enemy is in your sights.",
                "Tap SWITCH to change guns and GRENADE to throw one.");
        return ($"Press {KeyNames.Of(bindings, "Fire Mode")} and watch a short video: your rifle fires by itself whenever an enemy is in your sights.",
            $"Turn the mouse wheel or press 1–8 to change guns. {grenade} throws a grenade.");
    }

    private static void BuildTutorialCards(Canvas canvas, HudExtras extras)
    {
        var (autoHint, switchHint) = TutorialHints(PlayerProgress.Current.ShowTouchControls, KeyNames.Current);
        var first = UiFactory.Card(canvas, "AUTO-FIRE", autoHint, 360f, 150f);
        Place(first.Panel, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-250f, -104f));
        var second = UiFactory.Card(canvas, "SWITCH WEAPONS", switchHint, 360f, 150f);
        Place(second.Panel, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-250f, -104f));
        // The hints slide in from the screen's edge whenever the tutorial shows them.
        SlideIn(first.Panel, new Vector2(420f, 0f), whoosh: true);
        SlideIn(second.Panel, new Vector2(420f, 0f), whoosh: true);
        extras.autoFireTutorial = first.Panel.SceneObject;
        extras.changeFPSTP = second.Panel.SceneObject;
        first.Panel.SceneObject.SetActive(false);
        second.Panel.SceneObject.SetActive(false);

        // The two screen tints: a warm glow while boosted, a clear one otherwise.
        var boost = new SceneObject("BoostImage", canvas.Transform).AddComponent<Image>(i =>
        {
            i.Color = new Color(1f, 0.55f, 0.15f, 0.10f);
            i.RaycastTarget = false;
        });
        boost.RectTransform.Stretch();
        boost.SceneObject.Transform.SetAsFirstSibling();
        var plain = new SceneObject("SimpleImage", canvas.Transform).AddComponent<Image>(i =>
        {
            i.Color = new Color(1f, 1f, 1f, 0f);
            i.RaycastTarget = false;
        });
        plain.RectTransform.Stretch();
        plain.SceneObject.Transform.SetAsFirstSibling();
        boost.SceneObject.SetActive(false);
        extras.BoostImage = boost;
        extras.SimpleImage = plain;
    }

    // Touch controls; on the desktop the same names are reached by keys, mouse and game pad.
    private static void BuildControls(Canvas canvas, Gameplay_Script_Handler gsh, HudExtras extras)
    {
        var gp1 = Group(canvas, "gp_1");
        var stickBase = UiFactory.Panel(gp1, 200f, 200f, ControlFill, "MoveStick");
        stickBase.CornerRadius = 100f;
        Place(stickBase, BottomLeft, new Vector2(0.5f, 0.5f), new Vector2(150f, 150f));
        var knob = UiFactory.Panel(stickBase, 84f, 84f, new Color(0.93f, 0.91f, 0.82f, 0.55f), "Knob");
        knob.CornerRadius = 42f;
        knob.RaycastTarget = false;
        stickBase.SceneObject.AddComponent<OnScreenStick>(s =>
        {
            s.Knob = knob.RectTransform;
            s.Radius = 70f;
        });

        var gp2 = Group(canvas, "gp_2");
        TouchButton(gp2, "Fire", "Fire", "FIRE", 130f, BottomRight, new Vector2(-120f, 130f));
        TouchButton(gp2, "Aim", "Zoom", "AIM", 84f, BottomRight, new Vector2(-250f, 210f));
        TouchButton(gp2, "Reload", "Reload", "RELOAD", 76f, BottomRight, new Vector2(-120f, 290f));
        var jump = TouchButton(gp2, "Jump", "Jump", "JUMP", 76f, BottomRight, new Vector2(-40f, 250f));
        var crouch = TouchButton(gp2, "Crouch", "Crouch", "CROUCH", 76f, BottomRight, new Vector2(-40f, 340f));

        var gp3 = Group(canvas, "gp_3");
        TouchButton(gp3, "SwitchWeapon", "Select Next Weapon", "SWITCH", 72f, BottomRight, new Vector2(-210f, 320f));
        var grenade = TouchButton(gp3, "Grenade", "Throw Grenade", "GRENADE", 72f, BottomRight, new Vector2(-300f, 300f));
        var (healthPack, packCount) = RoundActionButton(gp3, "HealthPack", "MEDKIT", 72f, TopRight, new Vector2(-320f, -56f),
            gsh.HealthPackUsed, "0");
        extras.healthPacksText = packCount;
        SceneObject? autoCheck = null;
        var (autoFire, autoBadge) = RoundActionButton(gp3, "AutoFire", "AUTO", 72f, TopRight, new Vector2(-406f, -56f),
            () => gsh.AutoFireOnOff(autoCheck), "ON");
        autoCheck = autoBadge.SceneObject.Transform.Parent!.SceneObject;
        autoCheck.SetActive(false);
        extras.autofireCheck = autoCheck;
        BuildTutorialCards(canvas, extras);

        // Pause lives outside the groups so it stays reachable while the flicker hides them.
        var pause = ActionButton(canvas, "PauseButton", "II", 64f, 56f, TopRight, TopRight, new Vector2(-206f, -20f), gsh.pause_game_play);
        pause.GetComponentInChildren<Text>()!.Bold = true;

        gsh.gp_1 = gp1.SceneObject;
        gsh.gp_2 = gp2.SceneObject;
        gsh.gp_3 = gp3.SceneObject;
        gsh.sgp_5.Clear();
        gsh.sgp_5.Add(jump.SceneObject);
        gsh.sgp_5.Add(crouch.SceneObject);
        gsh.sgp_5.Add(grenade.SceneObject);
        extras.autofireButton = autoFire.SceneObject;
        extras.healthPackButton = healthPack.SceneObject;
        gp1.SceneObject.SetActive(false);
        gp2.SceneObject.SetActive(false);
        gp3.SceneObject.SetActive(false);
    }
}
