/*
 * Checks which trigger and collision callbacks objects receive, how often and in what order.
 * PhysicsJournal components write the callbacks down as lines of text, and tests compare whole
 * lists, so an extra or missing call fails as surely as a wrong one. Corridor sets up a zone and a
 * kinematic crate for the two tests that move a body by hand; the others let a mover stand in a
 * zone or let gravity bring bodies together. ContactFuse is a component that acts from inside a
 * callback instead of recording it.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

public class TriggerTests
{
    // A kinematic crate carried through a 2 m trigger at 0.25 m per step, one step a frame.
    private static (PhysicsScene Scene, PhysicsJournal Zone, PhysicsJournal Crate, RigidBody Body) Corridor()
    {
        var scene = new PhysicsScene();
        var zone = PhysicsScene.Box("zone", Vector3.Zero, new Vector3(2), trigger: true);
        var crate = PhysicsScene.Crate("crate", new Vector3(-3.1f, 0, 0), 0.5f, gravity: false);
        crate.IsKinematic = true;
        return (scene, zone.SceneObject.AddComponent<PhysicsJournal>(), crate.SceneObject.AddComponent<PhysicsJournal>(), crate);
    }

    [Fact]
    public void A_body_passing_through_enters_once_stays_every_step_and_leaves_once()
    {
        var (scene, zone, crate, body) = Corridor();
        // The crate ends at -3.1 + 24 · 0.25 = 2.9, well past the zone, so the leave falls within
        // the run. Ten positions are inside: the first gives the enter, the other nine the stays.
        for (int i = 0; i < 24; i++)
        {
            body.Transform.Position += new Vector3(0.25f, 0, 0);
            scene.Frames(1);
        }

        // Inside while the 0.5 m crate's centre is within 1.25 m of the zone's centre: x = −1.1, −0.85 … 1.15.
        var expected = new List<string> { "zone enter crate" };
        expected.AddRange(Enumerable.Repeat("zone stay crate", 9));
        expected.Add("zone leave crate");
        Assert.Equal(expected, zone.Lines);
        // Both sides must see the same events with the names swapped. The @ holds the first name's
        // place; without it the second Replace would undo the first.
        Assert.Equal(expected.Select(l => l.Replace("zone", "@").Replace("crate", "zone").Replace("@", "crate")), crate.Lines);
    }

    // Deactivating or disabling takes effect at once; a destroy at the end of the frame, so one more stay comes first.
    [Theory]
    [InlineData("deactivate", 0)]
    [InlineData("disable collider", 0)]
    [InlineData("destroy", 1)]
    public void Leave_fires_once_when_the_object_inside_goes_away(string how, int staysBeforeLeave)
    {
        var (scene, zone, _, body) = Corridor();
        body.Transform.Position = Vector3.Zero;
        scene.Frames(3);
        Assert.Equal(new[] { "zone enter crate", "zone stay crate", "zone stay crate" }, zone.Lines);
        // Cleared so that the final comparison holds only what follows the removal.
        zone.Lines.Clear();

        switch (how)
        {
            case "deactivate": body.SceneObject.SetActive(false); break;
            case "destroy": SceneObject.Destroy(body.SceneObject); break;
            default: body.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        // Four frames rather than one, so a repeated leave or a late stay would show up.
        scene.Frames(4);
        Assert.Equal(Enumerable.Repeat("zone stay crate", staysBeforeLeave).Append("zone leave crate"), zone.Lines);
    }

    [Fact]
    public void A_trigger_sees_what_moves_but_not_level_geometry_standing_in_it()
    {
        var scene = new PhysicsScene();
        var zone = PhysicsScene.Box("zone", Vector3.Zero, new Vector3(4), trigger: true).SceneObject.AddComponent<PhysicsJournal>();
        // The pillar has only a collider and no body, and must leave no line although it stands in
        // the middle of the zone. The player starts inside the zone but clear of the pillar.
        PhysicsScene.Box("pillar", Vector3.Zero, new Vector3(0.5f, 3, 0.5f));
        var mover = new SceneObject("player").AddComponent<CharacterMover>();
        mover.Transform.Position = new Vector3(1, -1, 1);
        scene.Frames(1);
        Assert.Equal(new[] { "zone enter player" }, zone.Lines);
    }

    [Fact]
    public void A_grenade_that_explodes_on_first_contact_can_destroy_itself_in_the_callback()
    {
        var scene = new PhysicsScene();
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            PhysicsScene.Ground();
            var crate = PhysicsScene.Crate("crate", new Vector3(1.5f, 0.5f, 0));
            var grenade = PhysicsScene.Crate("grenade", new Vector3(0, 3, 0), 0.2f);
            var fuse = grenade.SceneObject.AddComponent<ContactFuse>();
            // The 2.9 m fall takes about 0.77 s, or 39 frames, so half the run is left for a
            // second explosion or an error to appear.
            scene.Frames(80);

            Assert.Equal(1, fuse.Explosions);
            Assert.Equal("ground", fuse.FirstHit);
            Assert.True(fuse.FirstNormal.Y > 0.9f, $"normal {fuse.FirstNormal} should point up, away from the ground");
            Assert.True(grenade.SceneObject.IsDestroyed);
            // The ray stops at 0.1, just short of the ground, but would reach the top of a grenade
            // lying at 0.2. No hit therefore means its collider has left the world.
            Assert.Null(PhysicsQueries.Raycast(new Vector3(0, 3, 0), -MathUtil.WorldUp, 2.9f, out var hit) ? hit.Collider : null);
            Assert.True(crate.Transform.Position.X > 2f, $"the crate at {crate.Transform.Position} should have been thrown away");
            Assert.DoesNotContain(sink.Lines, l => l.Level == LogLevel.Error);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Collision_enter_is_reported_once_per_contact_and_again_after_a_bounce_apart()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var crate = PhysicsScene.Crate("crate", new Vector3(0, 1, 0));
        var journal = crate.SceneObject.AddComponent<PhysicsJournal>();
        var ground = scene.Runtime.FindObject("ground")!.AddComponent<PhysicsJournal>();
        scene.Frames(60);
        Assert.Equal(new[] { "crate hit ground" }, journal.Lines);
        Assert.Equal(new[] { "ground hit crate" }, ground.Lines);
        Assert.True(journal.Collisions[0].RelativeVelocity.Y < -1f);

        // At 4 m/s upwards the crate is airborne for about 0.8 s, or 41 frames, so it lands again
        // within the 80.
        crate.Velocity = new Vector3(0, 4, 0);
        scene.Frames(80);
        Assert.Equal(new[] { "crate hit ground", "crate hit ground" }, journal.Lines);
    }

    /// <summary>
    /// Explodes from within its own collision callback, the moment when the world is still busy
    /// reporting contacts. The fields keep the first contact, while the counter goes up on each
    /// call and so exposes repeats.
    /// </summary>
    private sealed class ContactFuse : Component
    {
        private readonly List<Collider> _near = new();
        public int Explosions;
        public string? FirstHit;
        public Vector3 FirstNormal;

        protected internal override void OnCollisionEntered(Collision collision)
        {
            Explosions++;
            FirstHit ??= collision.Collider.Name;
            if (Explosions == 1) FirstNormal = collision.Normal;
            PhysicsQueries.OverlapSphere(Transform.Position, 4f, _near);
            // Colliders without a body, such as the ground, are skipped, and so is the grenade's
            // own.
            foreach (var c in _near)
                if (c.AttachedRigidBody is { } rb && rb.SceneObject != SceneObject) rb.AddExplosionForce(600f, Transform.Position, 4f, 0.5f);
            // The destroy takes effect at the end of the frame, so the object is still whole while
            // this callback finishes.
            SceneObject.Destroy(SceneObject);
        }
    }
}
