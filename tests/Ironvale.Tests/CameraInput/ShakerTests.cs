/*
 * Checks the camera shake: a jump starts it, it moves the holder's first child within a set
 * amplitude, and the child returns to its rest position. The scene is stepped in frames, with the
 * child's distance from rest measured along the way.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Tests.CameraInput;

public class ShakerTests
{
    /// <summary>
    /// Not the origin, so a shake that settled to zero and not to the starting position would fail.
    /// </summary>
    private static readonly Vector3 Rest = new(0.2f, 0.1f, 0f);

    [Fact]
    public void Jump_shakes_the_first_child_for_the_duration_then_it_settles_back()
    {
        var runtime = GameFixture.Create(out var input);
        var holder = new SceneObject("Holder");
        var camera = new SceneObject("Camera", holder.Transform);
        camera.Transform.LocalPosition = Rest;
        var shaker = holder.AddComponent<Shaker>(s =>
        {
            s.shakeDuration = 0.5f;
            s.shakeAmount = 0.3f;
            s.shakeSpeed = 3f;
        });
        Assert.Same(shaker, Shaker.Instance);
        runtime.RunFrames(10);
        Assert.Equal(Rest, camera.Transform.LocalPosition);

        input.Press(Key.Space);
        runtime.RunFrames(1);
        input.Release(Key.Space);
        Assert.True(shaker.startShake);
        float largest = 0f;
        // At 60 frames a second these 20 frames last a third of a second, inside the 0.5 second
        // shake. The largest offset is kept because a single frame may pass close to rest.
        for (int i = 0; i < 20; i++)
        {
            runtime.RunFrames(1);
            float off = Vector3.Distance(Rest, camera.Transform.LocalPosition);
            largest = MathF.Max(largest, off);
            Assert.True(off <= 0.3f + 1e-4f, $"moved {off}, more than the amplitude");
        }
        Assert.True(largest > 0.02f, "the camera hardly shook");

        runtime.RunFrames(20);
        Assert.False(shaker.startShake);
        Assert.Equal(0f, shaker.time);
        // The flag and timer are already reset by now; the extra frames give the child time to
        // ease back.
        runtime.RunFrames(30);
        Assert.True(Vector3.Distance(Rest, camera.Transform.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void A_shaker_without_a_child_says_so_and_play_goes_on()
    {
        // Log is static, so the sink is added before the scene to catch the warning and removed in
        // the finally block to keep it from later tests.
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var runtime = GameFixture.Create();
            var shaker = new SceneObject("Lonely").AddComponent<Shaker>();
            // The NaN amount must end up as 0, and the frames must run without a child to move.
            shaker.StartShake(1f, float.NaN);
            runtime.RunFrames(5);
            Assert.True(log.Contains("has no child to shake"));
            Assert.Equal(0f, shaker.targetShakeAmount);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
