using System.Numerics;

namespace Ironvale.Tests.Menus;

/// <summary>The mode cards slide in one after another each time the mode screen opens.</summary>
public class ModeCardAnimationTests
{
    [Fact]
    public void Opening_the_modes_snaps_the_cards_to_their_columns_and_slides_them_in_one_by_one()
    {
        var rig = MenuRig.Start();
        rig.Menu.ModSelection();
        var h = AnimationHandler.animationHandler!;
        rig.Seconds(1.0f);
        Assert.Equal(-50f, h.whirlpoolMod!.AnchoredPosition.Y, 1);
        Assert.True(h.raceMod!.AnchoredPosition.Y < -500f, "the last card should still be on its way");
        rig.Seconds(1f);
        Assert.Equal(new Vector2(-375f, -50f), h.whirlpoolMod.AnchoredPosition);
        Assert.Equal(new Vector2(25f, -50f), h.stuntMod!.AnchoredPosition);
        Assert.Equal(new Vector2(425f, -50f), h.raceMod.AnchoredPosition);
        Assert.Equal(-50f, h.arenaMod!.AnchoredPosition.Y);

        // Twice in a row: two overlapping sequences end in the same places.
        h.ModsSelectionAnimation();
        h.ModsSelectionAnimation();
        rig.Seconds(2f);
        Assert.Equal(new Vector2(25f, -50f), h.stuntMod.AnchoredPosition);
    }
}
