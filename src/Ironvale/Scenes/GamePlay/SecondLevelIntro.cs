using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Level.Files;
using Ironvale.Scenes.Levels;

namespace Ironvale.Scenes.GamePlay;

/// <summary>
/// The second campaign level's intro, staged from the level's own layout: the player and his partner walk up to the
/// cover nearest the partner's first waypoint, crouch, and the partner breaks out towards the next one.
/// </summary>
internal static class SecondLevelIntro
{
    // The intro routine's timetable, in seconds from its start: the fades hide the cuts between shots.
    public const float MoveUpEnd = 5.5f, TakeCover = 7.1f, SecondCutStart = 10.6f, SecondCutEnd = 11.7f;
    public const float ThirdCutStart = 13.7f, CoverMe = 14.8f, End = 21.05f;

    private static readonly string[] CoverTypes =
    {
        StaticPieceTypes.Container, StaticPieceTypes.Sandbags, StaticPieceTypes.Crate, StaticPieceTypes.CrateStack,
        StaticPieceTypes.Wall, StaticPieceTypes.Vehicle, StaticPieceTypes.Barrel,
    };

    public static void Wire(Gameplay_Script_Handler gsh, LevelFile file, Canvas dialogs)
    {
        var level = gsh.totalLevels.Count > 2 ? gsh.totalLevels[2] : null;
        var model = level?.GetComponent<LevelModel>();
        if (level == null || model == null) return;

        IntroStage.Build(gsh, level, dialogs, () => gsh.ShootingFun(0));

        var scene = new SceneObject("Companion Cutscene", level.Transform);
        scene.SetActive(false);
        var camera = new SceneObject("Cutscene Camera", scene.Transform);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.Depth = 15f;
            c.FarClip = 600f;
        });
        var director = scene.AddComponent<CutsceneDirector>(d =>
        {
            d.cameraTransform = camera.Transform;
            d.player = model.player;
        });
        model.IntroController = gsh;
        director.Started += model.StartCompanionScene;
        Stage(director, scene, file);

        var dust = new SceneObject("secondcutsceneParticles", scene.Transform);
        dust.Transform.Position = CoverSpot(file, out _, out _) + new Vector3(0f, 0.2f, 0f);
        dust.AddComponent<ParticleEmitter>(ParticlePresets.Smoke);
        dust.SetActive(false);
        gsh.secondcutsceneParticles = dust;

        model.cutSceneObj = scene;
        model.hasCutScene = true;
        // The two soldiers the skip brings in: the first of the level's own, awake with the rest once play starts.
        var enemies = model.Enemies?.Transform;
        if (enemies != null && enemies.ChildCount > 0) model.enemy1 = enemies.GetChild(0).SceneObject;
        if (enemies != null && enemies.ChildCount > 1) model.enemy2 = enemies.GetChild(1).SceneObject;
    }

    private static void Stage(CutsceneDirector director, SceneObject scene, LevelFile file)
    {
        var start = file.Player.Position;
        var partnerStart = file.Companion?.Position ?? start + Vector3.Transform(new Vector3(1.6f, 0f, 1f), MathUtil.Euler(0f, file.Player.Yaw, 0f));
        var spot = CoverSpot(file, out var across, out float halfWidth);
        var next = NextWaypoint(file, spot);

        // The rig wraps any stored index into its uniforms.
        int character = PlayerProgress.Current.Character;
        var you = Actor("You", scene, character);
        var partner = Actor("Partner", scene, 0);
        // Dressed as he is in play, so the player knows him when the intro hands over; the intro's own HUD has no markers.
        Ironvale.Packages.FirstPerson.SoldierKit.DressAsFriend(partner, mark: false);
        var youSpot = spot - across * 0.7f;
        var partnerSpot = spot + across * 0.7f;
        // Round the side of the cover, not through it.
        var breakOut = spot + across * (halfWidth + 1.2f);

        director.AddActor(you.Transform,
            new ActorMark(0f, start, CutscenePose.Walk),
            new ActorMark(MoveUpEnd, youSpot, CutscenePose.Crouch),
            new ActorMark(CoverMe, youSpot, CutscenePose.Aim));
        director.AddActor(partner.Transform,
            new ActorMark(0f, partnerStart, CutscenePose.Walk),
            new ActorMark(MoveUpEnd, partnerSpot, CutscenePose.Crouch),
            new ActorMark(CoverMe, partnerSpot, CutscenePose.Run),
            new ActorMark(CoverMe + 1.5f, breakOut, CutscenePose.Run),
            new ActorMark(End - 1f, next, CutscenePose.Crouch));

        var ahead = Flat(spot - start);
        var side = Vector3.Cross(MathUtil.WorldUp, ahead);
        var eye = new Vector3(0f, 1.5f, 0f);
        var shots = director.Shots;
        // Behind and above the pair as they move up.
        shots.Add(new CameraShot(0f, TakeCover, start - ahead * 5f + new Vector3(0f, 3.2f, 0f), youSpot - ahead * 6f + new Vector3(0f, 2.6f, 0f),
            start + ahead * 4f + eye, spot + ahead * 2f + eye));
        // Low behind them at an angle, so both show with the cover beyond them.
        shots.Add(new CameraShot(TakeCover, SecondCutEnd, spot + side * 3.6f - ahead * 3.2f + new Vector3(0f, 1.0f, 0f),
            spot + side * 2.8f - ahead * 3.6f + new Vector3(0f, 1.1f, 0f), spot + ahead * 0.5f + new Vector3(0f, 0.7f, 0f),
            spot + ahead * 0.5f + new Vector3(0f, 0.8f, 0f)));
        // Over their shoulders, towards where the partner is going.
        shots.Add(new CameraShot(SecondCutEnd, CoverMe, spot - ahead * 2.6f + side * 1.8f + new Vector3(0f, 1.7f, 0f),
            spot - ahead * 2.2f + side * 1.6f + new Vector3(0f, 1.8f, 0f), next + eye, next + eye));
        // The partner's dash, seen past the player's shoulder.
        shots.Add(new CameraShot(CoverMe, End, youSpot - ahead * 2.5f - side * 0.8f + new Vector3(0f, 1.7f, 0f),
            youSpot - ahead * 1.5f - side * 0.6f + new Vector3(0f, 1.8f, 0f), partnerSpot + eye, next + eye));
    }

    private static HumanoidRig Actor(string name, SceneObject scene, int uniform)
    {
        var rig = HumanoidRig.Create(name, scene.Transform, uniform);
        rig.SceneObject.AddComponent<Animator>(a => a.Rig = rig);
        Ironvale.Packages.FirstPerson.SoldierKit.Arm(rig, Ironvale.Packages.FirstPerson.WeaponCatalog.M4);
        return rig;
    }

    /// <summary>Where the pair crouch: on the near side of the cover piece closest to the partner's first waypoint.</summary>
    public static Vector3 CoverSpot(LevelFile file, out Vector3 across, out float halfWidth)
    {
        var start = file.Player.Position;
        var goal = file.Companion is { Waypoints.Count: > 0 } c ? c.Waypoints[0] : start + Vector3.Transform(new Vector3(0f, 0f, 14f), MathUtil.Euler(0f, file.Player.Yaw, 0f));
        StaticPiece? best = null;
        float bestDistance = 14f;
        foreach (var piece in file.Static)
        {
            if (Array.IndexOf(CoverTypes, piece.Type) < 0) continue;
            float d = Vector3.Distance(Flatten(piece.Position), Flatten(goal));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = piece;
            }
        }
        var approach = Flat(goal - start);
        across = Vector3.Cross(MathUtil.WorldUp, approach);
        if (best == null)
        {
            halfWidth = 0.5f;
            return goal;
        }
        var size = LevelGeometryBuilder.SizeOf(best);
        var turn = MathUtil.Euler(0f, best.Yaw, 0f);
        var pieceRight = Vector3.Transform(new Vector3(1f, 0f, 0f), turn);
        var pieceFront = Vector3.Transform(new Vector3(0f, 0f, 1f), turn);
        var toStart = Flat(start - best.Position);
        // The piece's half extent along a direction, whichever way it is turned.
        float Extent(Vector3 d) => MathF.Abs(Vector3.Dot(d, pieceRight)) * size.X * 0.5f + MathF.Abs(Vector3.Dot(d, pieceFront)) * size.Z * 0.5f;
        halfWidth = Extent(across);
        return best.Position + toStart * (Extent(toStart) + 0.55f);
    }

    private static Vector3 NextWaypoint(LevelFile file, Vector3 spot)
    {
        if (file.Companion is { Waypoints.Count: > 1 } c) return c.Waypoints[1];
        return spot + Flat(spot - file.Player.Position) * 10f;
    }

    private static Vector3 Flatten(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : new Vector3(0f, 0f, 1f);
    }
}
