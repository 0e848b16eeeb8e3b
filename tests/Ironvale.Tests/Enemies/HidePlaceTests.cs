/*
 * Checks how FindHidePlace picks cover, working on real boxes in a small EnemyScene. Each test
 * places hide boxes and a player, then either calls FindHidePlace directly or runs one frame so
 * that hunting enemies call on cover themselves. The results are read from the returned spot, the
 * found flag and the state a search leaves behind: ShootPosition, lasthideplace and the place's
 * IsOccupied. That state carries over to the next search, so the order of calls matters in the
 * tests that search repeatedly.
 */
using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Tests.Enemies;

/// <summary>Choosing cover: the side away from the player, the corner, the view probes, occupancy and the last place used.</summary>
public class HidePlaceTests
{
    /// <summary>
    /// Tests using this enemy never run a frame, so its hiding state changes only through their own
    /// FindHidePlace calls.
    /// </summary>
    private static EnemyBehaviourAI Hider(EnemyScene s, Vector3 at) => s.Enemy(at, d => d.m_Booleans.isHideable = true);

    /// <summary>
    /// The far corner nearest the spot is (-2, -2), giving candidates (-3, -1) and (-1, -3) in x
    /// and z. From the first, a line to the player at (0, 20) reaches x = -2 only at z = 6, past
    /// the front face at z = 2, so the box does not block it. From the second, the line enters the
    /// back face at x of about -0.96, so that spot is taken.
    /// </summary>
    [Fact]
    public void The_worked_example_hides_behind_the_far_side_at_the_second_candidate()
    {
        var s = new EnemyScene();
        var place = s.HideBox(Vector3.Zero, new Vector3(4f, 2f, 4f));
        s.PlacePlayer(new Vector3(0f, 0f, 20f));
        var e = Hider(s, new Vector3(5f, 0f, -10f));

        var spot = e.FindHidePlace(out bool found);

        Assert.True(found);
        AssertNear(new Vector3(-1f, 0f, -3f), spot);
        // The firing position lies 2.8 m further out than the hiding spot on both axes: -1 - 2.8 =
        // -3.8 and -3 - 2.8 = -5.8.
        AssertNear(new Vector3(-3.8f, 0f, -5.8f), e.ShootPosition);
        Assert.True(place.IsOccupied);
        Assert.Same(place.GetComponent<Engine.Physics.BoxCollider>(), e.lasthideplace);
        Assert.Empty(e.Dis);
    }

    [Theory]
    [InlineData(0f, 20f, true, -1f, -3f)]    // player in front: behind the back face
    [InlineData(0f, -20f, true, -1f, 3f)]    // player behind: beside the front face
    [InlineData(20f, 5f, true, -3f, 1f)]     // player to the right: beside the left face, at its corner nearer the player
    [InlineData(-20f, 5f, true, 3f, 1f)]     // player to the left: beside the right face
    [InlineData(20f, 0f, false, 0f, 0f)]     // square to a side: one candidate falls inside the box, the other sees past it
    public void The_spot_is_on_the_side_away_from_the_player(float px, float pz, bool expectFound, float x, float z)
    {
        var s = new EnemyScene();
        s.HideBox(Vector3.Zero, new Vector3(4f, 2f, 4f));
        s.PlacePlayer(new Vector3(px, 0f, pz));
        // The enemy stands on the player's side here, yet the first row gives the same spot as the
        // worked example. The side follows from where the player is, not from where the enemy
        // comes from.
        var e = Hider(s, new Vector3(8f, 0f, 8f));

        var spot = e.FindHidePlace(out bool found);

        Assert.Equal(expectFound, found);
        // In the last row zero is the value returned when nothing is found; it only happens to be
        // the box's centre too.
        AssertNear(new Vector3(x, 0f, z), spot);
    }

    [Fact]
    public void A_turned_box_takes_its_faces_along_its_own_axes()
    {
        var s = new EnemyScene();
        s.HideBox(new Vector3(10f, 0f, 0f), new Vector3(4f, 2f, 4f), yaw: 90f);
        s.PlacePlayer(new Vector3(10f, 0f, 20f));
        var e = Hider(s, new Vector3(0f, 0f, -10f));

        e.FindHidePlace(out _);

        // A quarter turn puts the box's own right along world -Z, so its right face is the one away from the player.
        AssertNear(new Vector3(13.8f, 0f, 1.8f), e.ShootPosition);
        Assert.NotNull(e.lasthideplace);
    }

    [Fact]
    public void The_place_used_last_is_never_taken_twice_in_a_row()
    {
        var s = new EnemyScene();
        var near = s.HideBox(new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 4f));
        var far = s.HideBox(new Vector3(12f, 0f, 0f), new Vector3(4f, 2f, 4f));
        s.PlacePlayer(new Vector3(-6f, 0f, 25f));
        var e = Hider(s, new Vector3(0f, 0f, -10f));

        e.FindHidePlace(out bool first);
        Assert.True(first && near.IsOccupied && !far.IsOccupied);
        // The second search must skip the place remembered in lasthideplace, free it and take the
        // other box. The third does the same the other way round, so the two boxes alternate and
        // only one is occupied at a time.
        e.FindHidePlace(out bool second);
        Assert.True(second && !near.IsOccupied && far.IsOccupied);
        e.FindHidePlace(out bool third);
        Assert.True(third && near.IsOccupied && !far.IsOccupied);
    }

    [Fact]
    public void With_only_the_last_place_in_range_nothing_is_found_and_the_place_is_freed()
    {
        var s = new EnemyScene();
        var place = s.HideBox(Vector3.Zero, new Vector3(4f, 2f, 4f));
        s.PlacePlayer(new Vector3(0f, 0f, 20f));
        var e = Hider(s, new Vector3(5f, 0f, -10f));
        e.FindHidePlace(out _);
        var shootPosition = e.ShootPosition;

        // The repeated search rules out the only box because it was used last. It still frees that
        // box, and it leaves ShootPosition as the first search set it, so a caller must check the
        // found flag before using either position.
        var spot = e.FindHidePlace(out bool found);

        Assert.False(found);
        Assert.Equal(Vector3.Zero, spot);
        Assert.False(place.IsOccupied);
        Assert.Equal(shootPosition, e.ShootPosition);
    }

    [Fact]
    public void Two_enemies_starting_their_hunts_in_one_frame_do_not_share_a_box()
    {
        var s = new EnemyScene();
        var place = s.HideBox(Vector3.Zero, new Vector3(4f, 2f, 4f));
        s.PlacePlayer(new Vector3(0f, 0f, 20f));
        var a = s.Enemy(new Vector3(-3f, 0f, -10f), Hunter);
        var b = s.Enemy(new Vector3(3f, 0f, -10f), Hunter);
        // Both hunts start in this one frame. Enemies are updated in registration order, so a
        // claims the box before b looks for one; the claim has to be visible at once, not from the
        // next frame.
        s.Frames(1);

        Assert.True(a.IsLocationSet);
        Assert.True(place.IsOccupied);
        // The second finds the box taken, so it goes for the player and counts as arrived.
        Assert.False(b.IsLocationSet);
        Assert.Equal(s.Player.Transform.Position, b.myAgentDestination);
        Assert.True(b.m_Data.m_Booleans.IsReachedToLocation);
        Assert.True(b.m_Data.m_Booleans.isStartShooting);
        Assert.False(a.m_Data.m_Booleans.isStartShooting);
    }

    [Fact]
    public void A_place_both_probes_fail_on_stays_free_but_is_skipped_next_time()
    {
        var s = new EnemyScene();
        // Too low to hide behind: both probes pass over it.
        var place = s.HideBox(Vector3.Zero, new Vector3(4f, 0.5f, 4f));
        s.PlacePlayer(new Vector3(0f, 0f, 20f));
        var e = Hider(s, new Vector3(5f, 0f, -10f));

        var spot = e.FindHidePlace(out bool found);
        Assert.False(found);
        Assert.Equal(Vector3.Zero, spot);
        Assert.False(place.IsOccupied);
        Assert.Same(place.GetComponent<Engine.Physics.BoxCollider>(), e.lasthideplace);
        // ShootPosition is written even though the search fails, with the same value a 2 m high
        // box gives. It therefore does not show that cover was found.
        AssertNear(new Vector3(-3.8f, 0f, -5.8f), e.ShootPosition);

        // The failed place was remembered, so this search leaves it out, and finding nothing does
        // not clear lasthideplace.
        e.FindHidePlace(out bool again);
        Assert.False(again);
        Assert.Same(place.GetComponent<Engine.Physics.BoxCollider>(), e.lasthideplace);
    }

    [Fact]
    public void Only_the_chosen_place_itself_counts_as_cover_not_another_box_between_it_and_the_player()
    {
        var s = new EnemyScene();
        // Too low to hide behind: both probes pass over it...
        var low = s.HideBox(Vector3.Zero, new Vector3(4f, 0.5f, 4f));
        // ...and meet a tall box halfway to the player, a hiding place another soldier has taken.
        var between = s.HideBox(new Vector3(-1f, 0f, 6f), new Vector3(8f, 3f, 2f));
        // Marking the tall box as taken keeps it from being chosen itself, so the low box is the
        // only one left to try.
        between.IsOccupied = true;
        s.PlacePlayer(new Vector3(0f, 0f, 20f));
        var e = Hider(s, new Vector3(5f, 0f, -10f));
        // Proves the setup before the search: rays from both candidates, at 2 m height, do meet a
        // collider on the hiding mask. The failure below can then only come from comparing the
        // collider hit with the chosen place, not from rays that hit nothing.
        foreach (var candidate in new[] { new Vector3(-3f, 2f, -1f), new Vector3(-1f, 2f, -3f) })
        {
            var toPlayer = s.Player.Transform.Position - candidate;
            Assert.True(Engine.Physics.PhysicsQueries.Raycast(candidate, Vector3.Normalize(toPlayer), toPlayer.Length(), out var hit, EnemySoldierBuilder.HidePlaceMask));
            Assert.Same(between.GetComponent<Engine.Physics.BoxCollider>(), hit.Collider);
        }

        var spot = e.FindHidePlace(out bool found);

        Assert.False(found);
        Assert.Equal(Vector3.Zero, spot);
        Assert.Same(low.GetComponent<Engine.Physics.BoxCollider>(), e.lasthideplace);
        Assert.False(low.IsOccupied);
        Assert.True(between.IsOccupied);
    }

    [Fact]
    public void Places_without_a_marker_or_off_the_hiding_layers_are_left_out()
    {
        var s = new EnemyScene();
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var unmarked = new SceneObject("Unmarked") { Layer = EnemySoldierBuilder.HidePlaceLayer };
            unmarked.Transform.Position = new Vector3(0f, 1f, 0f);
            unmarked.AddComponent<Engine.Physics.BoxCollider>(b => b.Size = new Vector3(4f, 2f, 4f));
            s.Crate(new Vector3(0f, 1f, 6f), new Vector3(4f, 2f, 4f));
            s.PlacePlayer(new Vector3(0f, 0f, 20f));
            var e = Hider(s, new Vector3(5f, 0f, -10f));

            e.FindHidePlace(out bool found);

            Assert.False(found);
            // A place that is tried gets remembered even when it fails, so null shows that neither
            // box was tried at all.
            Assert.Null(e.lasthideplace);
            Assert.True(log.Contains("has no HideLocationScript"));
        }
        finally { Log.RemoveSink(log); }
    }

    /// <summary>
    /// Settings for an enemy that starts hunting on its first update and may use cover on the way,
    /// for tests that go through frames instead of calling FindHidePlace.
    /// </summary>
    private static void Hunter(EnemyData d)
    {
        d.m_Booleans.isHideable = true;
        d.m_HuntPlayer = HuntPlayer.OnAwake;
        d.m_GuardType = GuardType.RandomGuard;
    }

    /// <summary>
    /// Allows a tenth of a millimetre, since positions such as 3.8 come out of float arithmetic and
    /// need not match exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
