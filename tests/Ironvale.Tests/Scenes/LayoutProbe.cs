using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Packages.Ads;

namespace Ironvale.Tests.Scenes;

/// <summary>
/// Walks screens of a running scene and collects what the layout check finds on each, texts measured with the
/// faces the window draws with. Dispose it to let go of the font metrics.
/// </summary>
internal sealed class LayoutProbe : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly List<string> _faults = new();
    private readonly List<string> _screens = new();
    private readonly HashSet<string> _texts = new();

    /// <summary>
    /// Misspellings this game's names carry on purpose (stored keys, event and member names); the player must never read
    /// them, nor the old clumsy questions of the buy dialogs.
    /// </summary>
    private static readonly string[] NeverShown =
    {
        "Gernade", "Dont ", "dailoug", "Dailoug", "Campanion", "initaliztion", "Interestitial", "Tripple", "Charcter", "Silder",
        "Idel", "Hited", "Taged", "Baner", "You want to",
    };

    public LayoutProbe(EngineRuntime runtime)
    {
        _runtime = runtime;
        Assert.True(UiFonts.LoadMetrics(Path.Combine(AppContext.BaseDirectory, "Content", "Fonts")), "the UI faces could not be read");
    }

    /// <summary>Every fault found so far, each with the screen it was found on.</summary>
    public IReadOnlyList<string> Faults => _faults;

    /// <summary>The screens looked at so far.</summary>
    public IReadOnlyList<string> Screens => _screens;

    /// <summary>The window size for the scene about to be built (layout follows it).</summary>
    public static void UseWindow(int width, int height) => Screen.SetSize(width, height);

    /// <summary>A standard banner at the top, as the game keeps one up after a level.</summary>
    public BannerView ShowTopBanner() => ShowBanner(AdSize.Banner, AdPosition.Top);

    /// <summary>A banner of <paramref name="size"/> at <paramref name="position"/>, loaded and on screen.</summary>
    public BannerView ShowBanner(AdSize size, AdPosition position)
    {
        AdNetworkSettings.Current ??= new AdNetworkSettings { LatencySeconds = 0 };
        var view = new BannerView("banner-" + position, size, position);
        view.LoadAd(new AdRequest());
        Assert.True(AdNetwork.Testing.WaitIdle());
        for (int i = 0; i < 3; i++) _runtime.RunFrame(GameFixture.Frame);
        Assert.Contains(view, AdNetwork.Testing.VisibleBanners);
        return view;
    }

    /// <summary>
    /// Lets the screen settle for <paramref name="seconds"/>, then checks it under <paramref name="name"/>; the screen
    /// must show a text holding <paramref name="shows"/>, so a step that opened nothing cannot pass unseen.
    /// </summary>
    public void Look(string name, string shows, float seconds = 1.2f)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++) _runtime.RunFrame(GameFixture.Frame);
        _screens.Add(name);
        var report = UiLayoutAudit.Check(_runtime, UiFonts.MeasureText);
        Assert.True(report.TextsSeen.Any(t => t.Contains(shows, StringComparison.Ordinal)),
            $"{name}: no text showing '{shows}' among: {string.Join(" | ", report.TextsSeen).Replace('\n', ' ')}");
        foreach (var f in report.Faults)
            _faults.Add($"[{Screen.Width}×{Screen.Height} {name}] {f}");
        foreach (var t in report.TextsSeen) _texts.Add(t);
    }

    /// <summary>Fails with every fault found, one a line.</summary>
    public void AssertClean()
    {
        Assert.True(_faults.Count == 0,
            $"{_faults.Count} layout fault(s) on {_screens.Count} screens:\n" + string.Join("\n", _faults));
    }

    /// <summary>Fails when a text seen on any screen so far holds one of the misspellings of the game's names.</summary>
    public void AssertSpelledRight()
    {
        var wrong = _texts.Where(t => NeverShown.Any(w => t.Contains(w, StringComparison.Ordinal))).ToList();
        Assert.True(wrong.Count == 0, "texts on screen with a misspelling:\n" + string.Join("\n", wrong));
    }

    public void Dispose() => UiFonts.Unload();
}
