/*
 * Ends levels by timer, player death, companion death and fail zone, and checks that the fail
 * dialog carries the matching line. The theory triggers the real source in a running level and
 * waits until the dialog is up; the second test reports one failure directly and lets another
 * follow, to show that the first one wins.
 */
using System.Numerics;
using Ironvale.Engine.Physics;
using Xunit;

namespace Ironvale.Tests.Level;

/// <summary>The level-fail dialog says what ended the level, one line per kind of failure.</summary>
public class LevelFailReasonTests
{
    public enum Source { Timer, PlayerDeath, CompanionDeath, FailZone }

    [Theory]
    [InlineData(Source.Timer, "FPSMod", 3, LevelFailReasons.TimeUp)]
    [InlineData(Source.PlayerDeath, "SniperMod", 1, LevelFailReasons.PlayerDown)]
    [InlineData(Source.CompanionDeath, "FPSMod", 2, LevelFailReasons.CompanionDown)]
    [InlineData(Source.FailZone, "FPSMod", 4, LevelFailReasons.FailZone)]
    public void The_fail_dialog_names_what_ended_the_level(Source source, string mode, int level, string reason)
    {
        var rig = GameplayRig.Start(mode, level);
        rig.IntoPlay();
        switch (source)
        {
            case Source.Timer:
                // Cutting the timer to 2 seconds lets it run out within the 2.6 that follow.
                rig.Level!.SceneObject.GetComponentInChildren<TimeScript>()!.TimerVal = 2f;
                rig.Seconds(2.6f);
                break;
            case Source.PlayerDeath:
                rig.Player.ApplyDamage(10000f);
                rig.Seconds(2.2f);
                break;
            case Source.CompanionDeath:
                rig.Level!.CompanionObj!.GetComponent<Ironvale.Packages.SquadAi.SquadHealth>()!.ApplyDamage(10000f, new Vector3(0f, 0f, 1f));
                rig.Seconds(2.2f);
                break;
            case Source.FailZone:
                // The position is written directly, so physics must be synced before the frames
                // run or the overlap could be missed.
                rig.Player.Transform.Position = rig.Level!.SceneObject.GetComponentInChildren<LevelFail>()!.Transform.Position + new Vector3(0f, 0.5f, 0f);
                (rig.Runtime.Physics as PhysicsWorld)?.SyncTransforms();
                rig.Frames(3);
                break;
        }
        var c = rig.Controller;
        Assert.True(rig.Shown(c.level_fail));
        Assert.Equal(reason, c.LevelFailText!.Value);
        // The companion's own notice stands beside his line only.
        Assert.Equal(source == Source.CompanionDeath, rig.Shown(c.LevelFailReason));
    }

    [Fact]
    public void The_first_failure_keeps_its_line_when_another_follows()
    {
        var rig = GameplayRig.Start("FPSMod", 2);
        rig.IntoPlay();
        rig.Controller.level_fail_dailoug(LevelFailCause.TimeUp);
        rig.Level!.CompanionObj!.GetComponent<Ironvale.Packages.SquadAi.SquadHealth>()!.ApplyDamage(10000f, new Vector3(0f, 0f, 1f));
        // The theory sees the companion's line after this same wait, so a late overwrite would
        // have shown by now.
        rig.Seconds(2.2f);
        Assert.Equal(LevelFailReasons.TimeUp, rig.Controller.LevelFailText!.Value);
        Assert.False(rig.Shown(rig.Controller.LevelFailReason));
    }
}
