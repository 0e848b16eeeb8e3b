/*
 * Measures when and how often an EnemyBehaviourAI shoots, using the scaled clock and hit times
 * kept by EnemyScene. Two counters matter: isCheckForGernade rises with each shot, while
 * shootCount rises only with shots that hit something. Each test sets its delays and accuracy in
 * the callback, before the enemy starts, then runs frames and compares the counters, the flags in
 * m_Booleans and the positions. Tests with cover must place the hide box before BakeNavigation,
 * since the bake takes in only the boxes registered so far.
 */
using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Tests.Enemies;

/// <summary>The attack routine's timing: counted hits, the shot pause, misses, relocation and the peek cycle from cover.</summary>
public class AttackRhythmTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    [InlineData(0.2f)]
    public void Shots_that_hit_come_every_shot_delay_plus_the_shot_pause(float delay)
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, 12f));
        var e = s.Enemy(Vector3.Zero, d =>
        {
            d.m_SetValues.shotDelay = delay;
            d.m_SetValues.shootAccuracy = 0f;
        });
        s.Run(6);

        // The slowest row has a gap of 1.0 + 0.05 = 1.05 s, so shots at about 0, 1.05 and on to
        // 5.25 give six hits in six seconds; five leaves some slack.
        Assert.True(s.PlayerHitTimes.Count >= 5, $"only {s.PlayerHitTimes.Count} hits");
        // With a delay of 0.5 each gap must be 0.55 s, compared to three decimals. The 0.05 is the
        // pause that follows a counted hit.
        for (int i = 1; i < s.PlayerHitTimes.Count; i++)
            Assert.Equal(delay + 0.05, s.PlayerHitTimes[i] - s.PlayerHitTimes[i - 1], 3);
        Assert.Equal(s.PlayerHitTimes.Count, e.m_Data.m_SetValues.shootCount);
        Assert.True(EnemyBehaviourAI.IsFirstFire);
    }

    [Fact]
    public void Misses_are_not_counted_and_skip_the_shot_pause()
    {
        var s = new EnemyScene();
        // Nothing stands at the target, so every ray flies on into the empty sky.
        var marker = new SceneObject("Nothing to hit");
        // Thirty metres up, the marker has no collider and the line to it passes over everything
        // in the yard.
        marker.Transform.Position = new Vector3(0f, 30f, 12f);
        var e = s.Enemy(Vector3.Zero, d =>
        {
            d.m_SetValues.shotDelay = 0.5f;
            d.m_SetValues.shootAccuracy = 0f;
        }, target: marker.Transform);
        s.Frames(1);
        int first = e.isCheckForGernade;
        // One frame has already run, so stopping a hair under five seconds more still takes in the
        // shot due at 5.0.
        s.Run(5.0 - 1e-6);

        Assert.Equal(1, first);
        // Fired at 0, 0.5 … 5.0: one shot per delay and no pause on top.
        Assert.Equal(11, e.isCheckForGernade);
        // The shots were fired, as the other counter shows, but none struck anything, so none is
        // counted here.
        Assert.Equal(0, e.m_Data.m_SetValues.shootCount);
        Assert.Equal(0, s.PlayerHits);
        Assert.False(e.m_Data.MuzzelFash!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "destroyed")]
    [InlineData(false, "cleared")]
    [InlineData(true, "destroyed")]
    [InlineData(true, "cleared")]
    public void A_target_that_is_gone_ends_the_attack_without_errors(bool fromCover, string how)
    {
        var s = new EnemyScene();
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            if (fromCover) s.HideBox(Vector3.Zero, new Vector3(4f, 2f, 4f));
            // Needed after the hide box is added: the cover case walks over this mesh to its
            // hiding place.
            s.BakeNavigation();
            // Something solid to shoot at, so every shot counts.
            var target = new SceneObject("Target");
            target.Transform.Position = new Vector3(0f, 0f, 20f);
            target.AddComponent<Ironvale.Engine.Physics.BoxCollider>(b =>
            {
                b.Size = new Vector3(1f, 2f, 1f);
                b.Center = new Vector3(0f, 1f, 0f);
            });
            var e = s.Enemy(fromCover ? new Vector3(6f, 0f, -12f) : Vector3.Zero, d =>
            {
                d.m_SetValues.shootAccuracy = 0f;
                d.m_SetValues.shotDelay = 0.2f;
                if (!fromCover) return;
                d.m_HuntPlayer = HuntPlayer.OnAwake;
                d.m_GuardType = GuardType.RandomGuard;
                d.m_Booleans.isHideable = true;
                d.m_SetValues.runSpeed = 4f;
            }, target: target.Transform);
            var flags = e.m_Data.m_Booleans;
            Assert.True(s.RunUntil(() => e.isCheckForGernade > 0, 20), "never fired");
            // Waits for the still part of the peek cycle: idle animation on, not moving, location
            // reached. Losing the target there tests the waiting branch and not the firing one.
            if (fromCover)
            {
                // Gone while it waits behind its cover to peek out.
                Assert.True(s.RunUntil(() => e.myAnimator!.GetBool("IsIdel") && !flags.moveFlag && flags.IsReachedToLocation, 20));
            }
            else s.Run(1);

            if (how == "destroyed") SceneObject.Destroy(target);
            else e.m_Target = null;
            // Gives the enemy one frame to notice the loss before its shots are counted.
            s.Frames(1);
            int shots = e.isCheckForGernade;
            // At a delay of 0.2 s, six seconds would hold more than twenty further shots if the
            // attack were still going.
            s.Run(6);

            Assert.Equal(shots, e.isCheckForGernade);
            Assert.True(e.isStopAttack);
            Assert.False(flags.isStartShooting);
            Assert.DoesNotContain(sink.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_relocating_enemy_ends_each_burst_after_a_fresh_draw_of_six_to_nine()
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, 12f));
        var e = s.Enemy(Vector3.Zero, d =>
        {
            d.m_AttackType = AttackType.AttackFromDifferentPlaces;
            d.m_SetValues.shotDelay = 0.1f;
            d.m_SetValues.shootAccuracy = 0f;
        });
        var bursts = new List<int>();
        int last = 0;
        // The 60 s limit keeps a stuck enemy from looping forever. Ten shots at 0.1 + 0.05 s take
        // 1.5 s, so twelve bursts need about 18 s.
        while (bursts.Count < 12 && s.Now < 60)
        {
            s.Frames(1);
            int count = e.m_Data.m_SetValues.shootCount;
            // The counter drops only when a burst ends and it is reset, so the value from the
            // frame before is the length of that burst.
            if (count < last) bursts.Add(last);
            last = count;
        }

        s.Frames(2);
        Assert.Equal(12, bursts.Count);
        // A burst ends once its count passes the draw: after 7 to 10 counted shots.
        Assert.All(bursts, b => Assert.InRange(b, 7, 10));
        // A draw made once and kept would also pass the range check; differing lengths show that
        // it is drawn again for each burst.
        Assert.True(bursts.Distinct().Count() > 1, "every burst had the same length: " + string.Join(",", bursts));
        // A non-hideable enemy in range fires again at once from where it stands.
        Assert.True(e.m_Data.m_Booleans.isStartShooting);
    }

    [Fact]
    public void A_single_place_enemy_keeps_counting_without_relocating()
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, 12f));
        var e = s.Enemy(Vector3.Zero, d =>
        {
            d.m_SetValues.shotDelay = 0.1f;
            d.m_SetValues.shootAccuracy = 0f;
        });
        s.Run(4);

        // Four seconds at 0.15 s a shot gives about 26 hits, well past the 10 at which a
        // relocating enemy would have started over.
        Assert.True(e.m_Data.m_SetValues.shootCount > 20);
        Assert.Equal(e.m_Data.m_SetValues.shootCount, s.PlayerHits);
    }

    [Fact]
    public void From_cover_it_idles_two_seconds_steps_out_fires_four_counted_shots_and_goes_back()
    {
        var s = new EnemyScene();
        var place = s.HideBox(Vector3.Zero, new Vector3(4f, 2f, 4f));
        s.PlacePlayer(new Vector3(0f, 0f, 20f));
        s.BakeNavigation();
        var e = s.Enemy(new Vector3(6f, 0f, -12f), d =>
        {
            d.m_HuntPlayer = HuntPlayer.OnAwake;
            d.m_GuardType = GuardType.RandomGuard;
            d.m_Booleans.isHideable = true;
            d.m_SetValues.shootAccuracy = 0f;
            d.m_SetValues.shotDelay = 0.3f;
            d.m_SetValues.runSpeed = 4f;
        });
        var flags = e.m_Data.m_Booleans;
        // The box reaches from -2 to 2 on both axes, so z = -3 is one metre behind its back face,
        // with the box between this point and the player at z = 20.
        var hide = new Vector3(-1f, 0f, -3f);

        Assert.True(s.RunUntil(() => flags.isStartShooting, 15), "never reached cover");
        Assert.True(e.IsLocationSet);
        Assert.True(place.IsOccupied);
        // This is 2.8 m from the hiding point on both x and z, about 3.96 m in a straight line.
        // That exceeds the 2 m arrival distance, so the enemy really has to walk out.
        Assert.Equal(new Vector3(-3.8f, 0f, -5.8f), e.ShootPosition);
        Assert.True(Flat(e.Transform.Position, hide) < 2f);

        var values = e.m_Data.m_SetValues;
        // The second pass shows that the counters and flags are left ready for another peek.
        for (int peek = 0; peek < 2; peek++)
        {
            // Two seconds idle behind the box, then out.
            double idleFrom = s.Now;
            Assert.True(e.myAnimator!.GetBool("IsIdel"));
            int countedBefore = values.shootCount;
            Assert.True(s.RunUntil(() => flags.moveFlag, 3), "never stepped out");
            // Compared to one decimal, which leaves room for the few frames between the real start
            // of the wait and idleFrom.
            Assert.Equal(2.0, s.Now - idleFrom, 1);
            Assert.Equal(countedBefore, values.shootCount);
            // It stops once within the 2 m arrival distance of its shooting position, and fires from there.
            Assert.True(s.RunUntil(() => values.shootCount > countedBefore, 10), "never fired");
            Assert.True(Flat(e.Transform.Position, e.ShootPosition) < 2f);

            // Four counted shots, then back behind the box, where the next peek starts.
            Assert.True(s.RunUntil(() => !e.isStartGoingToShootPosition, 10), "never went back");
            // shootCount keeps its total across peeks, reaching 4 and then 8, while hideShootCount
            // covers a single peek and is back at zero once the enemy turns for cover.
            Assert.Equal(countedBefore + 4, values.shootCount);
            Assert.Equal(0, values.hideShootCount);
            Assert.True(s.RunUntil(() => flags.IsReachedToLocation && !flags.moveFlag, 10), "never got back");
            // Back to where the peek started, within the same arrival distance.
            Assert.True(Flat(e.Transform.Position, e.tempstartpos) < 2f);
            // Two arrival distances add up here: the peek began up to 2 m from the hiding point
            // and the return may end 2 m from that start.
            Assert.True(Flat(e.Transform.Position, hide) < 4f);
            Assert.Equal(countedBefore + 4, values.shootCount);
            s.Frames(2);
        }
    }

    /// <summary>
    /// Distance on the ground plane, so a difference in height does not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
