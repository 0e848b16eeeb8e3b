/*
 * Checks by geometry that HUD graphics keep out of two regions of the screen. Both tests start a
 * real level through GameplayRig, set a window size, run frames until the moment of interest and
 * then read ScreenRect values in pixels. The scope test filters the visible graphics through
 * Drawn, Under and Meets; the fly-over test compares the title's rectangle with the banner's and
 * the letterbox bar's.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Packages.Ads;
using Xunit;

namespace Ironvale.Tests.Level;

/// <summary>Nothing is drawn over what the player must see: the view through the scope, and the fly-over's title under the banner.</summary>
public class GameplayOverlapTests
{
    /// <summary>
    /// A rectangle that only touches the circle's edge does not count, because the comparison is
    /// strict.
    /// </summary>
    private static bool Meets(UiRect r, Vector2 centre, float radius)
    {
        // Clamping the centre into the rectangle gives its nearest point. At 1280x720, a box
        // spanning 0-200 by 0-50 gives (200, 50), about 538 from (640, 360), so it misses a radius
        // of 360.
        float x = Math.Clamp(centre.X, r.X, r.XMax), y = Math.Clamp(centre.Y, r.Y, r.YMax);
        return Vector2.Distance(new Vector2(x, y), centre) < radius;
    }

    private static bool Under(SceneObject o, IEnumerable<SceneObject?> roots)
    {
        // The walk starts at the object itself, so a root counts as being under itself.
        for (var t = o.Transform; t != null; t = t.Parent)
            if (roots.Any(r => r == t.SceneObject)) return true;
        return false;
    }

    // What is drawn of the HUD now: every graphic shown and not faded out.
    private static List<Graphic> Drawn(Gameplay_Script_Handler c)
    {
        var hud = c.HealthBar!.Transform.Parent!.SceneObject;
        return hud.GetComponentsInChildren<Graphic>().Where(g => g.SceneObject.ActiveInHierarchy && g.EffectiveAlpha > 0.01f).ToList();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    public void Looking_through_the_scope_leaves_only_the_essentials_over_its_view(int width, int height)
    {
        var rig = GameplayRig.Start("SniperMod", 1);
        Screen.SetSize(width, height);
        rig.IntoPlay();
        var c = rig.Controller;
        rig.Frames(30);
        var before = Drawn(c);
        // Shows the counter bar was drawn beforehand; otherwise finding nothing over the scope
        // would prove little.
        Assert.Contains(before, g => Under(g.SceneObject, new[] { c.EnemyCounterBar }));

        rig.Input.Press(MouseButton.Right);
        rig.Seconds(0.6f);
        Assert.True(rig.Player.Zoom.IsScoped);
        rig.Frames(1);

        // The scope's clear view: a circle as high as the window, in its middle.
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        float radius = height * 0.5f;
        var essentials = new[] { c.HealthBar, c.AmmoCounter, c.AmmoCounterBg, c.gp_1, c.gp_2,
            c.HealthBar!.Transform.Parent!.SceneObject.Transform.Find("PauseButton")?.SceneObject };
        // The button is looked up by name and the lookup may give null, which would quietly
        // shorten the list of allowed graphics.
        Assert.NotNull(essentials[^1]);
        var over = Drawn(c).Where(g => !Under(g.SceneObject, essentials) && Meets(g.RectTransform.ScreenRect, centre, radius))
            .Select(g => g.SceneObject.Name + " " + g.RectTransform.ScreenRect).ToList();
        Assert.True(over.Count == 0, "over the scope: " + string.Join(", ", over));
        Assert.True(rig.Shown(c.HealthBar) && rig.Shown(c.AmmoCounter));

        rig.Input.Release(MouseButton.Right);
        rig.Seconds(0.6f);
        Assert.False(rig.Player.Zoom.IsScoped);
        var after = Drawn(c);
        Assert.Contains(after, g => Under(g.SceneObject, new[] { c.EnemyCounterBar }));
        Assert.Contains(after, g => Under(g.SceneObject, new[] { c.CrossHair }));
    }

    [Theory]
    [InlineData("FPSMod", 10, 1280, 720)]
    [InlineData("FPSMod", 10, 800, 450)]
    [InlineData("SniperMod", 13, 1280, 720)]
    public void The_fly_over_title_stays_clear_of_the_top_banner(string mode, int level, int width, int height)
    {
        var rig = GameplayRig.Start(mode, level);
        Screen.SetSize(width, height);
        // The measurement has to fall inside the fly-over, which the Playing check confirms before
        // the title is looked up.
        rig.Seconds(2.4f);
        var flyover = Ironvale.Engine.Core.Scenes.FindComponent<Ironvale.Scenes.GamePlay.LevelFlyover>()!;
        Assert.True(flyover.Playing);
        var title = flyover.SceneObject.GetComponentsInChildren<Text>().Find(t => t.SceneObject.Name == "Flyover Title")!;
        var titleRect = title.RectTransform.ScreenRect;
        var banner = AdLayout.BannerRect(AdSize.Banner, AdPosition.Top, width, height);
        var overlap = titleRect.Intersect(banner);
        Assert.True(overlap.Width * overlap.Height <= 0f, $"title {titleRect} under the banner {banner}");
        // Still inside the top letterbox bar, over the picture's black edge rather than the picture.
        var bar = flyover.SceneObject.GetComponentsInChildren<Image>().Find(i => i.SceneObject.Name == "Letterbox Top")!.RectTransform.ScreenRect;
        Assert.True(titleRect.Y >= bar.Y && titleRect.YMax <= bar.YMax, $"title {titleRect} outside the bar {bar}");
    }
}
