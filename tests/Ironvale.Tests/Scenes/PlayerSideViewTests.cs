/*
 * Checks where the camera stands when a level is shown from the player's side. The theory runs
 * LevelPreviewScene.PlayerView on each level that ContactSheet lists and tests the returned eye
 * and target by geometry alone. The two facts build a small scene, run one frame and read where
 * PlayerSideView put the camera, once with a wall in the way and once without.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Level.Files;
using Ironvale.Scenes.Levels;

namespace Ironvale.Tests.Scenes;

public class PlayerSideViewTests
{
    public static TheoryData<string> LevelFiles()
    {
        var data = new TheoryData<string>();
        foreach (var level in ContactSheet.Levels(LevelCatalog.DefaultDirectory, null)) data.Add(level.SourceName);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Each_tile_is_seen_from_just_behind_and_above_the_player_looking_at_the_fight(string file)
    {
        // Single throws unless the name matches exactly one level, so two levels sharing a
        // SourceName fail here.
        var level = ContactSheet.Levels(LevelCatalog.DefaultDirectory, new[] { file }).Single();
        var (eye, target) = LevelPreviewScene.PlayerView(level);
        var start = level.Player.Position;

        // A few metres up from his feet, a few metres from where he stands: not an aerial view.
        Assert.InRange(eye.Y - start.Y, LevelPreviewScene.EyeHeight, 5f);
        var flat = new Vector2(eye.X - start.X, eye.Z - start.Z);
        Assert.InRange(flat.Length(), 3f, 8f);

        // Behind him as he faces the fight, and looking over him at it.
        var toFight = new Vector2(target.X - start.X, target.Z - start.Z);
        // A negative dot product means more than 90 degrees between the way to the camera and the
        // way to the fight.
        Assert.True(Vector2.Dot(flat, toFight) < 0f, "the camera stands on the far side of the fight");
        var look = Vector3.Normalize(target - eye);
        // 0.6 is the cosine of about 53 degrees, the widest angle allowed between the view
        // direction and the start.
        Assert.True(Vector3.Dot(look, Vector3.Normalize(start - eye)) > 0.6f, "the player's start is out of the picture");
        var middle = LevelPreviewScene.FightMiddle(level);
        if (level.Mode != MyGameConstants.FreeMod) Assert.True(Vector3.Distance(target, middle) < 2f, "the camera does not look at the middle of the fight");
    }

    [Fact]
    public void A_wall_behind_the_start_pulls_the_camera_in_front_of_it()
    {
        var rt = GameFixture.Create(out _);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, -3f);
        // Centred at z -3 and 0.4 thick, the wall has its near face at z -2.8. The line from
        // anchor to eye meets that face at about x 0.5, y 2.6, well inside the 10 by 4 wall, so
        // the camera has to stop short of it.
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(10f, 4f, 0.4f));
        var anchor = new Vector3(0f, 1.7f, 0f);
        var cam = new SceneObject("Camera").AddComponent<PlayerSideView>(v =>
        {
            v.Anchor = anchor;
            v.Eye = new Vector3(1f, 3.4f, -5.5f);
            v.Target = new Vector3(0f, 1f, 40f);
        });
        rt.RunFrame(GameFixture.Frame);

        var at = cam.Transform.Position;
        Assert.InRange(at.Z, -2.8f, -1.5f);
        // Pulled in along the line from his eyes, still looking at the target.
        Assert.True(Vector3.Dot(Vector3.Normalize(at - anchor), Vector3.Normalize(new Vector3(1f, 1.7f, -5.5f))) > 0.999f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(new Vector3(0f, 1f, 40f) - at)) > 0.999f);
    }

    [Fact]
    public void With_nothing_behind_the_start_the_camera_keeps_its_spot()
    {
        var rt = GameFixture.Create(out _);
        var eye = new Vector3(1f, 3.4f, -5.5f);
        var cam = new SceneObject("Camera").AddComponent<PlayerSideView>(v =>
        {
            v.Anchor = new Vector3(0f, 1.7f, 0f);
            v.Eye = eye;
            v.Target = new Vector3(0f, 1f, 40f);
        });
        rt.RunFrame(GameFixture.Frame);
        Assert.True(Vector3.Distance(eye, cam.Transform.Position) < 1e-4f);
    }
}
