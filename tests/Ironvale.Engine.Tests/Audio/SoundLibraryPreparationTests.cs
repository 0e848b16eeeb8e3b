/*
 * Checks that clips and textures prepared on worker threads match those made on request, and that
 * a request during preparation still gets its content. Makers are registered under a name, Prepare
 * runs them in the background, and Find returns the clip, waiting if a worker is busy with it. The
 * library's cache is static, so the tests use names that cannot clash. Waits have time limits, so
 * a deadlock fails the test instead of hanging it.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Audio;

/// <summary>Content made on worker threads is the content made on the spot, and nobody is left without it.</summary>
public class SoundLibraryPreparationTests
{
    [Fact]
    public async Task A_clip_asked_for_while_a_worker_makes_it_is_waited_for_not_made_twice()
    {
        string name = "TestSlow" + Guid.NewGuid().ToString("N");
        int calls = 0;
        // The worker sets this once it is inside the maker. Without it the test could ask too
        // early and make the clip itself.
        using var started = new ManualResetEventSlim();
        SoundLibrary.Register(name, () =>
        {
            Interlocked.Increment(ref calls);
            started.Set();
            // Holds the clip unfinished long enough for the checks that it is not ready and that
            // Find has to wait for it.
            Thread.Sleep(150);
            return AudioClip.FromSamples(name, 22_050, 1, new float[100]);
        });

        var preparing = SoundLibrary.Prepare([name]);
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(SoundLibrary.IsReady(name));
        var asked = SoundLibrary.Find(name);

        await preparing.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(asked);
        Assert.Same(asked, SoundLibrary.Find(name));
        Assert.True(SoundLibrary.IsReady(name));
        // One call in total shows that Find waited for the worker's clip and did not run the maker
        // a second time.
        Assert.Equal(1, calls);
    }

    [Fact]
    public async Task Preparing_makes_every_clip_named_and_unknown_names_are_skipped()
    {
        string a = "TestA" + Guid.NewGuid().ToString("N"), b = "TestB" + Guid.NewGuid().ToString("N");
        SoundLibrary.Register(a, () => AudioClip.FromSamples(a, 22_050, 1, new float[10]));
        SoundLibrary.Register(b, () => AudioClip.FromSamples(b, 22_050, 1, new float[20]));

        // The unknown name stands between the two real ones, so a preparation that gave up there
        // would leave the second clip unmade.
        await SoundLibrary.Prepare([a, "NoSuchSound" + a, b]).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(SoundLibrary.IsReady(a));
        Assert.True(SoundLibrary.IsReady(b));
        // The clips differ in length, 10 and 20 frames, so a swap of the two would be noticed.
        Assert.Equal(20, SoundLibrary.Find(b)!.FrameCount);
    }

    [Fact]
    public async Task Textures_painted_on_workers_have_the_texels_painted_on_the_spot()
    {
        _ = TestEngine.Create();
        ProceduralTextures.ClearCache();
        var onTheSpot = new[] { ProceduralTextures.Ground, ProceduralTextures.Clouds, ProceduralTextures.Camouflage(5, 2), ProceduralTextures.Camo(8) };

        // A new engine and an emptied cache force the second set to be painted again.
        _ = TestEngine.Create();
        ProceduralTextures.ClearCache();
        var warming = ProceduralTextures.WarmUpInBackground();
        // Asked for at once: each is waited for or painted here, never missing.
        var early = ProceduralTextures.Camo(8);
        await warming.WaitAsync(TimeSpan.FromSeconds(30));
        var afterwards = new[] { ProceduralTextures.Ground, ProceduralTextures.Clouds, ProceduralTextures.Camouflage(5, 2), ProceduralTextures.Camo(8) };

        Assert.Same(early, afterwards[3]);
        for (int i = 0; i < onTheSpot.Length; i++)
        {
            // Different objects prove the textures were painted twice; otherwise the pixel
            // comparison would compare a texture with itself.
            Assert.NotSame(onTheSpot[i], afterwards[i]);
            Assert.Equal(onTheSpot[i].Pixels, afterwards[i].Pixels);
        }
    }
}
