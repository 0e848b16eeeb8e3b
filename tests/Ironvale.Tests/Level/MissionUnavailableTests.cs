/*
 * Starts a mission from a temporary folder whose level file is broken or absent, then checks the
 * notice shown in its place and each way back to the menu. StartDamaged points the static
 * GamePlayScene.LevelDirectory at the folder and confirms what the log says. Because that
 * directory and the log outlive a test, each test notes the old directory first and calls Restore
 * in a finally block.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Scenes;
using Ironvale.Tests.Menus;
using Xunit;

namespace Ironvale.Tests.Level;

/// <summary>A mission whose level file is damaged or missing: a clear notice with the way home, not an empty level.</summary>
public class MissionUnavailableTests
{
    /// <summary>
    /// BrokenFile writes readable JSON with an enemy position of two numbers instead of three;
    /// MissingFile leaves the folder empty.
    /// </summary>
    public enum Damage { BrokenFile, MissingFile }

    public enum WayHome { Button, Enter, Escape }

    // Runs the selected level out of a folder holding only the damaged copy of its file (or nothing).
    private static GameplayRig StartDamaged(Damage damage, TempFolder folder, MemoryLogSink sink, int level = 2)
    {
        // The level is padded to two digits, so level 2 is fps-02.json. The same name is looked
        // for in the log.
        string file = $"fps-{level:00}.json";
        if (damage == Damage.BrokenFile)
            File.WriteAllText(Path.Combine(folder.Path, file), $"{{ \"mode\": \"FPSMod\", \"level\": {level}, \"enemies\": [ {{ \"position\": [1, 2] }} ] }}");
        // The directory is switched in the callback so that it is in place before the scene loads.
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, level, beforeLoad: () => GamePlayScene.LevelDirectory = folder.Path);
        rig.Seconds(2.2f);
        if (damage == Damage.BrokenFile) Assert.True(sink.Contains(file), "the broken file was not named in the log");
        // Both kinds of damage must end in this message; only a broken file is also named on its
        // own.
        Assert.True(sink.Contains($"No level file for FPSMod level {level}"));
        return rig;
    }

    /// <summary>
    /// Walks up the parents starting from the object itself, so the root counts as under itself.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    /// <summary>
    /// The directory is put back before the catalog is forgotten, so a catalog read afterwards
    /// comes from the old folder and not the temporary one.
    /// </summary>
    private static void Restore(string directory, MemoryLogSink sink)
    {
        GamePlayScene.LevelDirectory = directory;
        GamePlayScene.ForgetCatalog();
        Log.RemoveSink(sink);
    }

    [Theory]
    [InlineData(Damage.BrokenFile, 2)]
    [InlineData(Damage.MissingFile, 2)]
    [InlineData(Damage.BrokenFile, 1)]
    public void The_player_is_told_the_mission_could_not_be_loaded_instead_of_getting_its_objectives(Damage damage, int level)
    {
        // Disposed when the method ends, which is after the finally block has pointed the game
        // away from it.
        using var folder = new TempFolder();
        var sink = Log.AddSink(new MemoryLogSink());
        string before = GamePlayScene.LevelDirectory;
        try
        {
            var rig = StartDamaged(damage, folder, sink, level);
            var c = rig.Controller;
            Assert.Null(c.CurrentLevel);
            Assert.True(rig.Shown(c.MissionUnavailable));
            Assert.Contains(c.MissionUnavailable!.GetComponentsInChildren<Text>(), t => t.Value.StartsWith("This mission could not be loaded", StringComparison.Ordinal));
            Assert.False(rig.Shown(c.objective_dailoug));
            // No briefing and no counters of a level that is not there.
            Assert.DoesNotContain(Ironvale.Engine.Core.Scenes.FindComponents<Button>(), b => b.SceneObject.ActiveInHierarchy && !Under(b.SceneObject, c.MissionUnavailable!));
            Assert.False(rig.Shown(c.TargetsKilled?.SceneObject));
            // Waits on, so a briefing that opened late or a notice that closed by itself would be
            // caught.
            rig.Seconds(5f);
            Assert.False(rig.Shown(c.objective_dailoug));
            Assert.True(rig.Shown(c.MissionUnavailable));
        }
        finally
        {
            Restore(before, sink);
        }
    }

    [Theory]
    [InlineData(WayHome.Button)]
    [InlineData(WayHome.Enter)]
    [InlineData(WayHome.Escape)]
    public void The_notice_leads_home_to_a_menu_that_still_works(WayHome way)
    {
        using var folder = new TempFolder();
        var sink = Log.AddSink(new MemoryLogSink());
        string before = GamePlayScene.LevelDirectory;
        try
        {
            var rig = StartDamaged(Damage.BrokenFile, folder, sink);
            var notice = rig.Controller.MissionUnavailable!;
            // Fetched while the gameplay scene is still up, as the way home replaces that scene.
            var pause = rig.Controller.pause_dailoug!;
            switch (way)
            {
                case WayHome.Button:
                    GameFixture.Click(rig.Runtime, rig.Input, notice.GetComponentInChildren<Button>()!);
                    break;
                // Enter and Escape share this path: hold the key for one frame, check the pause
                // dialog, then let go so it is not still down in the menu.
                default:
                    var key = way == WayHome.Enter ? Key.Enter : Key.Escape;
                    rig.Input.Press(key);
                    rig.Frames(1);
                    // The back key leads home rather than pausing a game that is not there.
                    Assert.False(pause.ActiveSelf);
                    rig.Input.Release(key);
                    break;
            }
            rig.Frames(2);
            Assert.Equal("MainMenu", rig.Runtime.ActiveScene.Name);

            // The menu rig takes over the running game, its input and its store instead of fresh
            // ones, so anything the failed mission left behind would show up here.
            var menu = new MenuRig { Runtime = rig.Runtime, Input = rig.Input, Store = Ironvale.Engine.Storage.Preferences.Store, Clock = new TestClock() };
            menu.Seconds(5.2f);
            menu.CloseStartDialogs();
            var m = menu.Menu;
            m.playButton_new();
            m.ModSelection();
            m.PlayFPSMod();
            menu.Frames(2);
            menu.Click(m.level[0]!);
            // Buttons count from 0 and saved levels from 1, so the first button saves 1. The
            // failed mission was level 2, which tells the two apart.
            Assert.Equal(1, Ironvale.Engine.Storage.Preferences.GetInt(MyGameConstants.currentLevelPref));
            Assert.True(MenuRig.Shown(m.WeaponSelection));
        }
        finally
        {
            Restore(before, sink);
        }
    }
}
