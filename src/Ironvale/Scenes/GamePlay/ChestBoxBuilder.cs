using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;
using static Ironvale.Scenes.GamePlay.HudLayout;

namespace Ironvale.Scenes.GamePlay;

/// <summary>
/// The chest-box reward screen: a wooden chest on a little stage high above the level, seen by its own camera, with
/// the open and claim buttons over it.
/// </summary>
internal static class ChestBoxBuilder
{
    /// <summary>Where the stage floats: far above any level, so nothing of the level is in its shot.</summary>
    public static readonly Vector3 StageOrigin = new(0f, 400f, 0f);

    public static void Build(Canvas dialogs, Gameplay_Script_Handler gsh)
    {
        // On the controller's object, so the reveal runs as long as the scene does.
        var chest = gsh.SceneObject.AddComponent<ChestBoxReward>();
        gsh.Chest = chest;
        var root = new SceneObject("ChestBox");
        root.Transform.Position = StageOrigin;

        var cam = new SceneObject("Chest Camera", root.Transform);
        cam.Transform.LocalPosition = new Vector3(0f, 1.9f, -3.9f);
        // Aimed a little below the chest so it sits above the buttons at the bottom of the screen.
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, 0.35f, 0f) - cam.Transform.LocalPosition);
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 45f;
            c.Depth = 20f;
            c.FarClip = 60f;
            c.ClearSky = false;
            c.BackgroundColor = new Color(0.20f, 0.24f, 0.17f);
        });

        var wood = new Material("ChestWood", Color.White, ProceduralTextures.CrateWood);
        var brass = new Material("ChestBrass", new Color(0.85f, 0.66f, 0.25f));
        var stage = Part(root, "Stage", Primitives.Cylinder(1.8f, 0.2f, 32), new Material("Stage", Palette.DarkOlive), new Vector3(0f, -0.1f, 0f));
        _ = stage;
        var chestBase = Part(root, "ChestBoxBase", Primitives.Box(new Vector3(1.2f, 0.6f, 0.8f)), wood, new Vector3(0f, 0.3f, 0f));
        Part(chestBase, "Band", Primitives.Box(new Vector3(1.24f, 0.08f, 0.84f)), brass, new Vector3(0f, 0.18f, 0f));
        Part(chestBase, "Lock", Primitives.Box(new Vector3(0.16f, 0.2f, 0.06f)), brass, new Vector3(0f, 0.22f, -0.42f));
        // The lid turns about its back edge.
        var hinge = new SceneObject("ChestBoxHead", root.Transform);
        hinge.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.4f);
        var lid = Part(hinge, "Lid", Primitives.Box(new Vector3(1.24f, 0.28f, 0.84f)), wood, new Vector3(0f, 0.14f, -0.42f));
        Part(lid, "Band", Primitives.Box(new Vector3(1.28f, 0.06f, 0.88f)), brass, new Vector3(0f, 0.06f, 0f));
        var player = hinge.AddComponent<LegacyAnimationPlayer>();
        player.AddClip(new LegacyAnimationClip("Opening", 1.2f, WrapMode.ClampForever, t =>
        {
            float k = Math.Clamp(t / 1.2f, 0f, 1f);
            float eased = 1f - (1f - k) * (1f - k);
            return new TransformSample(hinge.Transform.LocalPosition, MathUtil.Euler(-105f * eased, 0f, 0f));
        }));

        // Light rays fanning out behind the chest while it opens.
        var sunshine = new SceneObject("Sunshine", root.Transform);
        sunshine.Transform.LocalPosition = new Vector3(0f, 0.9f, 0.6f);
        var ray = new Material("Ray", new Color(1f, 0.86f, 0.4f, 0.35f)) { Unlit = true };
        for (int i = 0; i < 12; i++)
        {
            var r = Part(sunshine, "Ray", Primitives.Box(new Vector3(0.06f, 1.4f, 0.01f)), ray, Vector3.Zero);
            r.Transform.LocalRotation = MathUtil.Euler(0f, 0f, i * 30f);
            r.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0.75f, 0f), r.Transform.LocalRotation);
        }
        sunshine.AddComponent<Spinner>(s => s.degreesPerSecond = 20f);
        sunshine.SetActive(false);

        // The rewards: element n is what FPS level n's chest holds.
        var gun = new SceneObject("GunGroup", root.Transform);
        gun.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        new SceneObject("Pedestal", gun.Transform);
        // Small inside the chest; the reveal triples it to about a metre.
        var holder = new SceneObject("Shotgun", gun.Transform);
        holder.Transform.LocalScale = new Vector3(0.4f);
        var model = WeaponModels.Build(3, 0, holder.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        gun.AddComponent<Spinner>(s => s.degreesPerSecond = 40f);
        gun.SetActive(false);
        var grenades = new SceneObject("GernadeGroup", root.Transform);
        grenades.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var olive = new Material("Grenade", Palette.DarkOlive);
        for (int i = 0; i < 3; i++)
            Part(grenades, "Grenade", Primitives.Sphere(0.07f, 12, 8), olive, new Vector3(-0.16f + 0.16f * i, 0f, 0f));
        grenades.AddComponent<Spinner>(s => s.degreesPerSecond = 40f);
        grenades.SetActive(false);
        chest.ChestBoxItems.Clear();
        for (int n = 0; n <= 15; n++) chest.ChestBoxItems.Add(n == 2 ? gun : n == 3 ? grenades : null);

        var swoosh = root.AddComponent<AudioSource>(a => { a.Clip = GameSounds.Whoosh; a.PlayOnEnable = true; });
        swoosh.Enabled = false;
        var reveal = new SceneObject("Reload", root.Transform).AddComponent<AudioSource>(a => { a.Clip = GameSounds.Reload; a.PlayOnEnable = true; });
        reveal.Enabled = false;

        // The buttons and caption over the chest's picture.
        var ui = new SceneObject("ChestBox UI", dialogs.Transform).AddComponent<RectTransform>();
        ui.Stretch();
        var caption = UiFactory.Label(ui, "TAP TO OPEN", 40f, 900f, 60f, "TapToOpen");
        caption.Bold = true;
        caption.Color = UiTheme.Khaki;
        Place(caption, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f));
        var open = UiFactory.PrimaryButton(ui, "OPEN", gsh.ChestBoxOpener);
        Place(open, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f));
        var claim = UiFactory.PrimaryButton(ui, "CLAIM", gsh.next_button_pressed);
        Place(claim, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f));
        open.Clicked += () => open.SceneObject.SetActive(false);
        claim.SceneObject.SetActive(false);
        open.SceneObject.SetActive(false);
        // Keys and pad work OPEN and then CLAIM; Escape pauses over it and skips no reward.
        ui.SceneObject.AddComponent<DialogScope>(s =>
        {
            s.DefaultButton = open;
            s.Back = gsh.pause_game_play;
        });

        // The stage and its buttons come and go together.
        root.AddComponent<ShowWith>(s => s.other = ui.SceneObject);
        root.SetActive(false);
        ui.SceneObject.SetActive(false);

        chest.ChestBox = root;
        chest.ChestBoxAnim = player;
        chest.ChestBoxOpenButton = open.SceneObject;
        chest.TapToOpen = caption;
        chest.ClaimButton = claim.SceneObject;
        chest.Sunshine = sunshine;
        chest.Swoosh = swoosh;
        chest.Reload = reveal;
        chest.ChestBoxBase = chestBase;
        chest.ChestBoxHead = hinge;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 local)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = local;
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = mesh;
            m.Material = material;
        });
        return o;
    }
}
