using System.Diagnostics;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Packages.Ads;
using Xunit.Abstractions;

namespace Ironvale.Tests.Reliability;

// A monkey at the keyboard and mouse from the first frame: random clicks anywhere and on live buttons, keys held and
// tapped, the window losing and regaining focus, across every screen it stumbles into. Nothing may throw, and
// wherever it stops a player must still be able to get back to the main menu.
public class MonkeyTests(ITestOutputHelper output)
{
    private const int Minutes = 10;
    // IRONVALE_MONKEY_SEED replays another monkey; CI always runs this one.
    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("IRONVALE_MONKEY_SEED"), out int s) ? s : 4242;

    private static readonly Key[] Keys =
    [
        Key.Escape, Key.Escape, Key.W, Key.A, Key.S, Key.D, Key.Space, Key.R, Key.C, Key.G, Key.Enter,
        Key.Digit1, Key.Digit2, Key.Digit5, Key.Digit7, Key.Up, Key.Down, Key.F3,
    ];

    [Fact]
    public void Ten_minutes_of_random_input_over_every_screen_throw_nothing_and_leave_a_way_back_to_the_menu()
    {
        using var log = new LogWatch();
        var clock = Stopwatch.StartNew();
        var rt = GameFixture.Create(out var input, PreferenceStore.InMemory(), Seed);
        // The ad network keeps time with the frames, so the run repeats exactly under the seed.
        AdNetwork.Testing.UseManualClock();
        var random = new Random(Seed);
        var held = new List<Key>();
        var scenes = new Dictionary<string, int>();
        var buttons = new List<Button>();
        rt.Scenes.Load("Splash");

        int frames = Minutes * 60 * 60;
        for (int frame = 0; frame < frames;)
        {
            int roll = random.Next(100);
            if (roll < 50)
            {
                // A live button: the shortest way into the next screen.
                buttons.Clear();
                foreach (var b in rt.FindComponents<Button>())
                    if (b.SceneObject.ActiveInHierarchy && b.Interactable) buttons.Add(b);
                if (buttons.Count > 0)
                {
                    var rect = buttons[random.Next(buttons.Count)].SceneObject.GetComponent<RectTransform>();
                    if (rect != null) input.MoveMouseTo(rect.ScreenRect.Center.X, rect.ScreenRect.Center.Y);
                }
                input.Press(MouseButton.Left);
            }
            else if (roll < 62)
            {
                input.MoveMouseTo(random.Next(Screen.Width), random.Next(Screen.Height));
                input.Press(random.Next(4) == 0 ? MouseButton.Right : MouseButton.Left);
            }
            else if (roll < 80)
            {
                var key = Keys[random.Next(Keys.Length)];
                if (random.Next(3) == 0 && !held.Contains(key)) { input.Press(key); held.Add(key); }
                else input.Tap(key);
            }
            else if (roll < 85)
            {
                input.Focused = !input.Focused;
                AdNetwork.Testing.SetAppState(input.Focused ? AppState.Foreground : AppState.Background);
            }
            else if (roll < 90)
            {
                input.MoveMouseBy(random.Next(-200, 201), random.Next(-120, 121));
                input.Scroll(random.Next(-2, 3));
            }
            else if (roll < 93 && AdNetwork.Testing.TopAd != null)
            {
                // Sometimes the monkey watches an ad to the end, sometimes it closes it at once.
                if (random.Next(2) == 0) AdNetwork.Testing.WatchToEnd();
                else AdNetwork.Testing.CloseEarly();
            }
            if (held.Count > 0 && random.Next(4) == 0)
            {
                var key = held[random.Next(held.Count)];
                input.Release(key);
                held.Remove(key);
            }

            int steps = 1 + random.Next(20);
            for (int i = 0; i < steps && frame < frames; i++, frame++)
            {
                AdNetwork.Testing.Advance(GameFixture.Frame);
                rt.RunFrame(GameFixture.Frame);
                if (i == 0)
                {
                    input.Release(MouseButton.Left);
                    input.Release(MouseButton.Right);
                }
            }
            scenes[rt.ActiveScene.Name] = scenes.GetValueOrDefault(rt.ActiveScene.Name) + 1;
            if (log.Errors.Any()) break;
        }
        output.WriteLine($"seed {Seed}: {Minutes} simulated minutes in {clock.Elapsed.TotalSeconds:0.0} s; actions per scene: {string.Join(", ", scenes.Select(s => $"{s.Key} {s.Value}"))}; ended in {rt.ActiveScene.Name}.");
        log.AssertNoErrors(" while the monkey played");
        Assert.True(scenes.ContainsKey("GamePlay"), "the monkey never reached a level");

        foreach (var k in held) input.Release(k);
        input.Focused = true;
        AdNetwork.Testing.SetAppState(AppState.Foreground);
        BackToTheMenu(rt, input, output);
        log.AssertNoErrors(" on the way back");
    }

    // What a player would do from any screen: close an ad, answer the consent question, use the back key, pause
    // and press HOME, or close the dialog in front. Only the game's own buttons and keys are used.
    private static void BackToTheMenu(EngineRuntime rt, ScriptedInputDevice input, ITestOutputHelper output)
    {
        for (int step = 0; step < 40; step++)
        {
            if (AdNetwork.Testing.TopAd != null) AdNetwork.Testing.CloseEarly();
            var menu = Menus_Script_Handler.msh;
            if (rt.ActiveScene.Name == "MainMenu" && menu != null && Shown(menu.main_menu_screen) && !CursorState.Locked && FrontDialogs(rt).Count == 0)
            {
                output.WriteLine($"back at the main menu after {step} steps");
                return;
            }
            var dialogs = FrontDialogs(rt);
            var target = rt.ActiveScene.Name switch
            {
                "Splash" => Named(rt, "YES Button"),
                // In play the pointer is captured: the back key pauses, and the pause dialog has HOME.
                "GamePlay" => Named(rt, "HOME Button"),
                // Dialogs may be stacked: try each of their buttons in turn, as a player would.
                _ => dialogs.Count > 0 ? dialogs[step % dialogs.Count] : menu != null && Shown(menu.main_menu_screen) ? null : Named(rt, "Back Button"),
            };
            if (target != null) GameFixture.Click(rt, input, target);
            else input.Tap(Key.Escape);
            for (int i = 0; i < 90; i++)
            {
                AdNetwork.Testing.Advance(GameFixture.Frame);
                rt.RunFrame(GameFixture.Frame);
            }
        }
        var open = rt.FindComponents<Button>().Where(b => b.SceneObject.ActiveInHierarchy).Select(b => b.SceneObject.Name).Take(20);
        Assert.Fail($"no way back to the main menu from {rt.ActiveScene.Name}; cursor locked {CursorState.Locked}; live buttons: {string.Join(", ", open)}");
    }

    private static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    // The close, cancel and OK buttons of dialogs open in the menu.
    private static List<Button> FrontDialogs(EngineRuntime rt)
    {
        var found = new List<Button>();
        foreach (var b in rt.FindComponents<Button>())
        {
            if (!b.SceneObject.ActiveInHierarchy || !b.Interactable) continue;
            string n = b.SceneObject.Name.ToUpperInvariant();
            if (n.Contains("CLOSE") || n.Contains("CANCEL") || n.StartsWith("OK", StringComparison.Ordinal) || n.Contains("CROSS") || n.Contains("NO THANKS")) found.Add(b);
        }
        return found;
    }

    private static Button? Named(EngineRuntime rt, string name)
    {
        foreach (var b in rt.FindComponents<Button>())
            if (b.SceneObject.ActiveInHierarchy && b.Interactable && b.SceneObject.Name == name) return b;
        return null;
    }
}
