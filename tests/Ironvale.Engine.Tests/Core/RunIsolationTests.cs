/*
 * Checks that engines on different threads keep their settings, logs, random numbers, posted work
 * and ad results apart, although that state is reached through static members. The tests that run
 * two engines at once give each a numbered body, and InLockStep moves the bodies forward together
 * so that one engine's writes are in place before the other reads. Further tests cover how the
 * current engine follows a flow of execution into threads and tasks, which engine is current
 * during a frame, and how per-engine state is created once.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.Storage;
using Ironvale.Engine.Tweening;
using Ironvale.Packages.Ads;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Core;

/// <summary>Engines running at the same time on different threads keep to themselves.</summary>
public class RunIsolationTests
{
    /// <summary>
    /// Bounds the waits on the barrier and on threads, so a stuck run ends in a failed test and not
    /// a hang.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // Runs one body per engine, each on its own thread, in lock step: every thread finishes a step before any
    // starts the next, so what one engine sets in a step is in place while the other reads in the next.
    private static void InLockStep(int steps, params Action<int>[] bodies)
    {
        using var barrier = new Barrier(bodies.Length);
        var failures = new ConcurrentQueue<Exception>();
        var threads = bodies.Select(body => new Thread(() =>
        {
            for (int step = 0; step < steps; step++)
            {
                // A failure is stored and the loop goes on to the barrier. Leaving the loop would
                // keep the other threads waiting for a missing participant, and an exception
                // escaping a raw thread would end the process.
                try { body(step); }
                catch (Exception e) { failures.Enqueue(e); }
                barrier.SignalAndWait(Patience);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(Patience), "a run never finished"));
        // Rethrows on the test's own thread, where the test framework can see the failures.
        if (!failures.IsEmpty) throw new AggregateException(failures);
    }

    /// <summary>
    /// Carries a run's results out of its thread. Runtime and Log are filled in step 0, and Draws
    /// grows from step 2 on; the test reads them after the threads have been joined.
    /// </summary>
    private sealed class RunView
    {
        public EngineRuntime Runtime = null!;
        public MemoryLogSink Log = null!;
        public readonly List<float> Draws = new();
    }

    // What one run sets, reads back and checks, step by step: each value is its own (depends on the run's number).
    private static Action<int> Run(int n, RunView view) => step =>
    {
        switch (step)
        {
            case 0:
                view.Log = Log.AddSink(new MemoryLogSink());
                // The seed differs per run, 101 and 102, and the test rebuilds the same sequences
                // later from these numbers.
                view.Runtime = TestEngine.Create(seed: 100 + n);
                break;
            case 1:
                // Both runs write in this step, and neither reads until both are done. If a
                // setting were shared, the later write would win and the other run's checks would
                // fail.
                RenderSettings.FogColor = new Color(n, 0f, 0f);
                RenderSettings.FogDensity = 0.01f * n;
                Preferences.SetInt("run", n);
                // True for run 1 and false for run 2, since a flag can differ between the two runs
                // only this way.
                CursorState.Locked = n == 1;
                QualitySettings.Level = n;
                ScreenFader.Alpha = 0.25f * n;
                VirtualControls.SetAxis("Joystick Move X", 0.5f * n);
                Pointers.Set(new[] { new PointerSample(0, new Vector2(n, n), true, false, false) });
                Screen.SetSize(640 * n, 360 * n);
                TweenSettings.DefaultEase = n == 1 ? Ease.InQuad : Ease.OutBounce;
                AdNetworkSettings.Current = new AdNetworkSettings { Seed = n, LatencySeconds = 0 };
                FirstPersonHooks.StartYaw = () => 90f * n;
                Log.Info($"line of run {n}");
                break;
            default:
                // Each step: draw from the run's own sequence, and find every value as this run left it.
                view.Draws.Add(GameRandom.Value);
                view.Runtime.RunFrame(TestEngine.Step);
                Assert.Same(view.Runtime, EngineRuntime.Current);
                Assert.Equal(new Color(n, 0f, 0f), RenderSettings.FogColor);
                Assert.Equal(0.01f * n, RenderSettings.FogDensity);
                Assert.Equal(n, Preferences.GetInt("run"));
                Assert.Equal(n == 1, CursorState.Locked);
                Assert.Equal(n, QualitySettings.Level);
                Assert.Equal(0.25f * n, ScreenFader.Alpha);
                Assert.Equal(0.5f * n, VirtualControls.GetAxis("Joystick Move X"));
                Assert.Equal(new Vector2(n, n), Assert.Single(Pointers.Current).Position);
                Assert.Equal((640 * n, 360 * n), (Screen.Width, Screen.Height));
                Assert.Equal(n == 1 ? Ease.InQuad : Ease.OutBounce, TweenSettings.DefaultEase);
                Assert.Equal(n, AdNetworkSettings.Current.Seed);
                Assert.Equal(90f * n, FirstPersonHooks.StartYaw!());
                break;
        }
    };

    [Fact]
    public void Two_engines_on_two_threads_at_once_never_see_each_others_settings_store_log_or_random_sequence()
    {
        var one = new RunView();
        var two = new RunView();
        InLockStep(12, Run(1, one), Run(2, two));

        // The sequences are rebuilt with Random from the same seeds. They match only if each draw
        // takes exactly one NextDouble and nothing else, the other engine included, draws from the
        // sequence in between.
        var seq1 = new Random(101);
        var seq2 = new Random(102);
        Assert.Equal(one.Draws.Select(_ => (float)seq1.NextDouble()), one.Draws);
        Assert.Equal(two.Draws.Select(_ => (float)seq2.NextDouble()), two.Draws);
        // One matching line that is also the run's own rules out a line from the other run.
        Assert.Equal(1, one.Log.Count("line of run"));
        Assert.True(one.Log.Contains("line of run 1"));
        Assert.Equal(1, two.Log.Count("line of run"));
        Assert.True(two.Log.Contains("line of run 2"));
    }

    [Fact]
    public void A_worker_thread_started_by_a_run_sees_that_run_logs_into_it_and_posts_into_it_only()
    {
        // Per run number: the engine made, the engine its worker saw, the engine current while the
        // posted action ran, and the log lines joined into one string.
        var seen = new ConcurrentDictionary<int, (EngineRuntime Run, EngineRuntime? Worker, EngineRuntime? Ran, string Lines)>();
        Action<int> Run(int n)
        {
            EngineRuntime rt = null!;
            MemoryLogSink log = null!;
            EngineRuntime? onWorker = null, ranIn = null;
            return step =>
            {
                if (step == 0)
                {
                    rt = TestEngine.Create();
                    log = Log.AddSink(new MemoryLogSink());
                    var worker = new Thread(() =>
                    {
                        // The worker is given no engine. It finds one because Thread.Start carries
                        // the execution context of the starting thread along.
                        onWorker = EngineRuntime.CurrentIfAny;
                        Log.Info($"worker of run {n}");
                        // The posted action waits for the engine to run a frame, so ranIn gets its
                        // value in a later step.
                        onWorker?.Post(() => ranIn = EngineRuntime.Current);
                    });
                    worker.Start();
                    // Joining here makes sure the action is posted and the line logged before the
                    // next step runs a frame.
                    Assert.True(worker.Join(Patience));
                }
                else
                {
                    rt.RunFrame(TestEngine.Step);
                    // Overwritten in the last step, so the assertions see the state after two
                    // frames.
                    seen[n] = (rt, onWorker, ranIn, string.Join("|", log.Lines.Select(l => l.Message)));
                }
            };
        }
        InLockStep(3, Run(1), Run(2));

        Assert.NotSame(seen[1].Run, seen[2].Run);
        foreach (var n in new[] { 1, 2 })
        {
            Assert.Same(seen[n].Run, seen[n].Worker);
            Assert.Same(seen[n].Run, seen[n].Ran);
            // Comparing the whole joined text also fails on a second line, whichever run it came
            // from.
            Assert.Equal($"worker of run {n}", seen[n].Lines);
        }
    }

    [Fact]
    public void Ad_results_and_shown_ads_reach_the_engine_that_asked_for_them_only()
    {
        var answers = new ConcurrentDictionary<int, (EngineRuntime? Answered, bool Filled)>();
        var shown = new ConcurrentDictionary<int, int>();
        // Three slots let the run numbers 1 and 2 serve directly as indexes.
        var engines = new EngineRuntime[3];
        var logs = new MemoryLogSink[3];
        Action<int> Run(int n) => step =>
        {
            switch (step)
            {
                case 0:
                    engines[n] = TestEngine.Create();
                    logs[n] = Log.AddSink(new MemoryLogSink());
                    // Run 1 always fills, run 2 never does: the answers cannot be mistaken for each other.
                    AdNetworkSettings.Current = new AdNetworkSettings { LatencySeconds = 0.05, Fill = n == 1 ? 1.0 : 0.0 };
                    // With a manual clock the latency of 0.05 s passes only when step 2 advances
                    // it, so the test does not depend on real time.
                    AdNetwork.Testing.UseManualClock();
                    break;
                case 1:
                    InterstitialAd.Load($"inter-{n}", new AdRequest(), (ad, error) =>
                    {
                        answers[n] = (EngineRuntime.CurrentIfAny, ad != null);
                        ad?.Show();
                        // A handler's fault is reported in the log of the run whose request it answered.
                        throw new InvalidOperationException($"handler of run {n} broke");
                    });
                    break;
                case 2:
                    // Advancing by 0.1 s covers the latency, and waiting for idle lets the network
                    // finish its work before the engines run their frames.
                    Assert.True(AdNetwork.Testing.Advance(0.1));
                    Assert.True(AdNetwork.Testing.WaitIdle());
                    break;
                case 3:
                    engines[n].RunFrame(TestEngine.Step);
                    // Read after the frame, on the run's own thread, because the count belongs to
                    // the current engine: 1 for the run that was filled and 0 for the other.
                    shown[n] = AdNetwork.Testing.ShownAds.Count;
                    break;
            }
        };
        InLockStep(4, Run(1), Run(2));

        Assert.Same(engines[1], answers[1].Answered);
        Assert.Same(engines[2], answers[2].Answered);
        Assert.True(answers[1].Filled);
        Assert.False(answers[2].Filled);
        Assert.Equal(1, shown[1]);
        Assert.Equal(0, shown[2]);
        Assert.Equal(1, logs[1].Count("broke"));
        Assert.True(logs[1].Contains("handler of run 1 broke"));
        Assert.Equal(1, logs[2].Count("broke"));
        Assert.True(logs[2].Contains("handler of run 2 broke"));
    }

    /// <summary>
    /// Thread.Start and Task.Run pass the execution context on, so code started that way finds the
    /// same engine. UnsafeStart does not, which gives the bare thread a flow with no engine.
    /// </summary>
    [Fact]
    public async Task A_flow_that_did_not_inherit_an_engine_gets_its_own_and_never_another_flows()
    {
        var mine = TestEngine.Create();
        // unflowedIfAny starts out as mine, so finding null later proves that the bare thread
        // wrote it.
        EngineRuntime? inherited = null, unflowedIfAny = mine, unflowed = null, fromTask = null;

        var child = new Thread(() => inherited = EngineRuntime.CurrentIfAny);
        child.Start();
        child.Join();
        fromTask = await Task.Run(() => EngineRuntime.CurrentIfAny);

        var bare = new Thread(() =>
        {
            // This must come before Current, which creates an engine when the flow has none.
            // CurrentIfAny only looks and may return null.
            unflowedIfAny = EngineRuntime.CurrentIfAny;
            unflowed = EngineRuntime.Current;
            // A second read returns the same engine, so the one just created is kept for this
            // flow.
            Assert.Same(unflowed, EngineRuntime.Current);
        });
        bare.UnsafeStart();
        bare.Join();

        Assert.Same(mine, inherited);
        Assert.Same(mine, fromTask);
        Assert.Null(unflowedIfAny);
        Assert.NotNull(unflowed);
        Assert.NotSame(mine, unflowed);
        // The engine made for the bare thread did not replace the one of this flow.
        Assert.Same(mine, EngineRuntime.Current);
    }

    private sealed class SeesItsEngine : Component
    {
        public EngineRuntime? Seen;
        public Color Fog;

        protected internal override void OnFrame()
        {
            Seen = EngineRuntime.Current;
            Fog = RenderSettings.FogColor;
        }
    }

    [Fact]
    public void An_engine_running_its_frame_is_current_in_it_though_another_was_made_since()
    {
        var first = TestEngine.Create();
        RenderSettings.FogColor = Color.Red;
        // The probe belongs to the first engine because that one is current when its object is
        // made.
        var probe = new SceneObject("probe").AddComponent<SeesItsEngine>();
        var second = TestEngine.Create();
        RenderSettings.FogColor = Color.Blue;

        // The second engine is current at this point. Running the first one's frame must make the
        // first current for the callbacks and restore the second afterwards, as the last assertion
        // checks.
        first.RunFrame(TestEngine.Step);

        Assert.Same(first, probe.Seen);
        Assert.Equal(Color.Red, probe.Fog);
        Assert.Same(second, EngineRuntime.Current);
    }

    /// <summary>
    /// Counts its constructions across all engines. The increment is interlocked because
    /// constructors may run on several threads at once.
    /// </summary>
    private sealed class Counted
    {
        public static int Made;
        public Counted() => Interlocked.Increment(ref Made);
    }

    [Fact]
    public void A_run_makes_one_instance_of_a_state_however_many_threads_ask_first()
    {
        var rt = TestEngine.Create();
        // The counter is static and not tied to an engine, so the test compares with its starting
        // value and not with zero.
        int before = Counted.Made;
        var got = new ConcurrentBag<Counted>();
        // Holds the eight threads back until they have been started, so that their first requests
        // fall as close together as possible.
        using var start = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() => { start.Wait(); got.Add(rt.Local<Counted>()); })).ToList();
        threads.ForEach(t => t.Start());
        start.Set();
        threads.ForEach(t => t.Join());

        Assert.Single(got.Distinct());
        // Checked before the next line, which makes a further instance for a new engine.
        Assert.Equal(before + 1, Counted.Made);
        Assert.NotSame(rt.Local<Counted>(), TestEngine.Create().Local<Counted>());
    }
}
