/*
 * Drives the menu icons through a real service instance and a local image server, and judges them
 * by what ends up on screen. A test fills the service's icon list, creates icons on a canvas, then
 * reads back their colour, the log and the recorded events. The icons share one static list and
 * one static index, so the order in which they are created or re-shown decides which creative each
 * gets. The creatives must therefore have arrived before the first icon is created.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.UI;
using static Ironvale.Tests.AdsService.CrossPromoRig;

namespace Ironvale.Tests.AdsService;

/// <summary>Menu icons: creatives in turn across icons, hiding without data, clicks to the store, the pulse.</summary>
[Collection(DownloadedCreativesCollection.Name)]
public class CrossPromoIconTests
{
    /// <summary>
    /// I2 is answered 300 ms later so that I1 lands first in the list, which the expected order I1,
    /// I2 depends on. The configure callback runs after the defaults and can override them.
    /// </summary>
    private static CrossPromoRig TwoIcons(Action<CSUtility>? configure = null)
    {
        var cp = new CrossPromoRig();
        var i1 = cp.Creative("I1");
        var i2 = cp.Creative("I2", delayMs: 300);
        cp.Rig = AdsRig.Start(s =>
        {
            s.EnableCrossPromoIcon = true;
            s.SDK_CP_Data = Catalogue([E("I1", i1), E("I2", i2)], null);
            configure?.Invoke(s);
        });
        UrlOpener.RecordOnly = true;
        cp.Rig.Init();
        cp.Arrived(full: 0, icons: 2);
        return cp;
    }

    /// <summary>
    /// Identifies the creative by the colour of its corner pixel, so pass each id that could be
    /// showing: one left out is reported as "placeholder".
    /// </summary>
    private static string Shows(IconAds icon, params string[] ids)
    {
        if (!icon.SceneObject.ActiveSelf) return "hidden";
        var c = icon.CPImage!.Sprite!.Texture.GetPixel(0, 0);
        return ids.FirstOrDefault(id => ColourOf(id) == c) ?? "placeholder";
    }

    [Fact]
    public void Icons_enabled_one_after_another_show_the_creatives_in_turn()
    {
        using var cp = TwoIcons();
        var canvas = UiFactory.Canvas("Menu");

        var first = IconAds.Create(canvas, 96f);
        var second = IconAds.Create(canvas, 96f);
        var third = IconAds.Create(canvas, 64f);
        // Three icons over two creatives wrap the index, so the third is back on I1 and the next
        // show takes I2.
        Assert.Equal(["I1", "I2", "I1"], new[] { first, second, third }.Select(i => Shows(i, "I1", "I2")));

        // Showing again (a screen opened anew) takes the next one in the shared rotation.
        first.SceneObject.SetActive(false);
        first.SceneObject.SetActive(true);
        Assert.Equal("I2", Shows(first, "I1", "I2"));
        Assert.Equal(2, cp.Rig.Net.Events.Count(e => e == "CP_Icon_I1_Shown"));
        Assert.Equal(2, cp.Rig.Net.Events.Count(e => e == "CP_Icon_I2_Shown"));
        Assert.Same(cp.Ads.IconCPFinalData, IconAds.mList);
    }

    [Theory]
    [InlineData("icons off", "CP Icon is disabled")]
    [InlineData("no icon creatives", "CP Icon Data is Null. Returning")]
    [InlineData("no service", "")]
    public void Without_icons_to_show_every_icon_hides_itself(string why, string line)
    {
        using var cp = new CrossPromoRig();
        var full = cp.Creative("A");
        cp.Rig = AdsRig.Start(s =>
        {
            s.EnableCrossPromoIcon = why != "icons off";
            // With an empty icon list, a full-screen creative is listed instead, so one arrival
            // can be awaited whichever data case runs.
            s.SDK_CP_Data = why == "no icon creatives" ? Catalogue([], [E("A", full)]) : Catalogue([E("I1", cp.Creative("I1"))], null);
        }, service: why != "no service");
        if (why != "no service")
        {
            cp.Rig.Init();
            cp.FramesUntil(() => cp.Ads.interCPFinalData.Count + cp.Ads.IconCPFinalData.Count == 1);
        }

        var canvas = UiFactory.Canvas("Menu");
        var icons = new[] { IconAds.Create(canvas, 96f), IconAds.Create(canvas, 96f) };

        Assert.All(icons, i => Assert.False(i.SceneObject.ActiveSelf));
        // One line from each of the two icons.
        if (line != "") Assert.Equal(2, cp.Rig.LogCount(line));
        // An icon that hides itself must not use up a turn in the rotation.
        Assert.Equal(0, IconAds.cpIconIndex);
    }

    [Fact]
    public void A_click_on_an_icon_opens_the_shown_creatives_store_page_and_logs_it()
    {
        using var cp = TwoIcons();
        var canvas = UiFactory.Canvas("Menu");
        IconAds.Create(canvas, 96f);
        var second = IconAds.Create(canvas, 96f);

        GameFixture.Click(cp.Rig.Rt, cp.Rig.Input, second);

        Assert.Equal(["https://apps.ironvale.example/store/apps/details?id=com.example.i2"], UrlOpener.Opened);
        Assert.Contains("CP_Icon_I2_Clicked", cp.Rig.Net.Events);
        Assert.DoesNotContain("CP_Icon_I1_Clicked", cp.Rig.Net.Events);
    }

    [Fact]
    public void An_icon_whose_creative_has_no_image_keeps_its_authored_look()
    {
        using var cp = TwoIcons();
        // Put at index 0, where the next icon looks, so the entry without a texture is the one it
        // meets.
        cp.Ads.IconCPFinalData.Insert(0, new CPTexture { id = "blank", appPackage = "com.example.blank" });
        var icon = IconAds.Create(UiFactory.Canvas("Menu"), 96f);

        Assert.Equal("placeholder", Shows(icon, "I1", "I2"));
        Assert.Equal(1, cp.Rig.LogCount("Cannot Show CP. Texture is Null."));
        Assert.DoesNotContain("CP_Icon_blank_Shown", cp.Rig.Net.Events);
        Assert.Equal(0, IconAds.cpIconIndex);
    }

    [Fact]
    public void An_icon_pulses_between_about_nine_tenths_and_full_size_and_starts_from_full_size_when_shown_again()
    {
        using var cp = TwoIcons();
        var icon = IconAds.Create(UiFactory.Canvas("Menu"), 96f);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            cp.Rig.Frames(1);
            var s = icon.Transform.LocalScale;
            Assert.Equal(s.X, s.Y);
            min = MathF.Min(min, s.X);
            max = MathF.Max(max, s.X);
        }
        // The bounds leave room for a step slightly past 0.9 or 1.0 before the pulse turns round.
        Assert.InRange(min, 0.885f, 0.895f);
        Assert.InRange(max, 1.0f, 1.011f);

        icon.SceneObject.SetActive(false);
        // Checked while the icon is still hidden: the reset belongs to hiding, not to the next
        // show.
        Assert.Equal(1f, icon.scale);
    }
}
