/*
 * Runs one shared fight, with a captain and two followers against the player and a companion
 * against a dummy, and checks what pausing does to it and what it allocates. Fight sets the scene
 * going and returns the soldiers, and Shooters lists them in a fixed order so that the arrays of
 * rifles, shot counts and positions match by index. Each test then takes a snapshot, lets time
 * pass and compares.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Packages.SquadAi;

namespace Ironvale.Engine.Tests.Packages.SquadAi;

public class PauseTests
{
    // Captain and two followers fight the player; the companion fights a dummy enemy off to the side.
    private static (SquadCaptain Captain, CompanionSoldier Companion, SquadHealth Dummy) Fight(SquadScene s)
    {
        // The player must outlast the whole test, or the captain's side would run out of a target.
        s.Player.invulnerable = true;
        var captain = SquadScene.Captain(new Vector3(0f, 0f, 14f), followers: 2);
        var companion = SquadSoldierBuilder.CreateCompanion(new Vector3(-6f, 0f, 0f), 0f, null, 3);
        // With his target off, the companion is not shot at by the captain's squad and can go on
        // fighting the dummy.
        companion.GetComponent<SquadTarget>()!.Enabled = false;
        var dummy = SquadScene.Dummy(new Vector3(-14f, 0f, 8f));
        // The callers rely on the fight being under way when they get the soldiers back.
        s.Seconds(5);
        return (captain, companion, dummy);
    }

    private static Component[] Shooters(SquadCaptain captain, CompanionSoldier companion) =>
        new Component[] { captain, captain.squadMembers[0], captain.squadMembers[1], companion };

    [Theory]
    [InlineData("behaviour")]
    [InlineData("rifle")]
    public void Switching_soldiers_off_mid_fight_stops_their_fire_and_movement_and_switching_on_resumes_it(string which)
    {
        using var s = new SquadScene();
        var (captain, companion, _) = Fight(s);
        var shooters = Shooters(captain, companion);
        var rifles = shooters.Select(SquadScene.Rifle).ToArray();
        Assert.All(rifles, r => Assert.True(r.ShotsFired > 0, $"{r.Name} never fired"));

        foreach (var c in shooters)
        {
            // The same stop is tried in two ways: switching off the soldier's own component, or
            // only his rifle.
            if (which == "rifle") SquadScene.Rifle(c).Enabled = false;
            else c.Enabled = false;
        }
        // One frame passes before the snapshot, so the counts and places are those of soldiers
        // already switched off.
        s.Frames(1);
        var shots = rifles.Select(r => r.ShotsFired).ToArray();
        var places = shooters.Select(c => c.Transform.Position).ToArray();
        s.Seconds(3);
        Assert.Equal(shots, rifles.Select(r => r.ShotsFired).ToArray());
        // Only a soldier whose behaviour is off must stand still; one who has lost just his rifle
        // may go on moving.
        if (which == "behaviour")
            for (int i = 0; i < shooters.Length; i++)
                Assert.True(Vector3.Distance(places[i], shooters[i].Transform.Position) < 0.05f, $"{shooters[i].Name} moved while off");

        foreach (var c in shooters)
        {
            if (which == "rifle") SquadScene.Rifle(c).Enabled = true;
            else c.Enabled = true;
        }
        s.Seconds(5);
        for (int i = 0; i < rifles.Length; i++) Assert.True(rifles[i].ShotsFired > shots[i], $"{rifles[i].Name} did not resume");
    }

    [Fact]
    public void A_paused_captain_alone_stops_his_own_fire_while_his_squad_fights_on()
    {
        using var s = new SquadScene();
        var (captain, companion, _) = Fight(s);
        var own = SquadScene.Rifle(captain);
        var member = SquadScene.Rifle(captain.squadMembers[0]);
        // Only the captain's own component goes off, so his followers must keep firing without
        // him.
        captain.Enabled = false;
        s.Frames(1);
        int shots = own.ShotsFired, memberShots = member.ShotsFired;
        s.Seconds(4);
        Assert.Equal(shots, own.ShotsFired);
        Assert.True(member.ShotsFired > memberShots);
    }

    [Fact]
    public void A_steady_fight_allocates_nothing_per_frame()
    {
        using var s = new SquadScene(crates: (new Vector3(-4f, 0.6f, 4f), new Vector3(1.6f, 1.2f, 0.8f)));
        var (captain, companion, _) = Fight(s);
        // Three more seconds give one-time allocations a chance to happen before the measuring
        // starts.
        s.Seconds(3);
        var shooters = Shooters(captain, companion);
        // The LINQ sums allocate, so they are taken before the mark and after the reading, outside
        // the measured stretch.
        var before = shooters.Select(c => SquadScene.Rifle(c).ShotsFired).Sum();

        long allocated = TestEngine.AllocationMark();
        s.Seconds(3);
        // This counter covers the current thread only, so the zero below speaks for work done on
        // the test's thread.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // An idle scene would also allocate nothing, so more than five new shots must show that
        // the fight went on.
        Assert.True(shooters.Select(c => SquadScene.Rifle(c).ShotsFired).Sum() > before + 5);
        Assert.True(companion.Follower!.IsEngaging);
        Assert.Equal(0, allocated);
    }
}
