using System.Collections;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;
using Ironvale.Engine.UI;
using Ironvale.Session;

namespace Ironvale.Menus;

/// <summary>Slides the row of mode cards into place one after another with a card sound, and snaps them back to their places.</summary>
public class AnimationHandler : Component
{
    /// <summary>Anchored y every card comes to rest at.</summary>
    public const float CardRestY = -50f;

    /// <summary>Seconds each card takes to slide in.</summary>
    public const float CardMoveSeconds = 0.2f;

    /// <summary>The live handler, or null.</summary>
    public static AnimationHandler? animationHandler => GameSession.Current.MenuAnimations.Value;

    public RectTransform? arenaMod, whirlpoolMod, stuntMod, raceMod, freeMod;
    public RectTransform? arenaLevelCards, whirlpoolLevelCards, stuntLevelCards, raceLevelCards;
    public AudioSource? modCardsSound;

    protected override void OnCreated() => GameSession.Current.MenuAnimations.Value = this;

    protected override void OnDestroyed()
    {
        GameSession.Current.MenuAnimations.Withdraw(this);
    }

    public void ModsSelectionAnimation() => StartRoutine(CardsIn());

    private IEnumerator CardsIn()
    {
        yield return Wait.Seconds(0.5f);
        MoveY(arenaMod, CardMoveSeconds, true);
        yield return Wait.Seconds(0.2f);
        MoveY(whirlpoolMod, CardMoveSeconds, true);
        yield return Wait.Seconds(0.2f);
        MoveY(stuntMod, CardMoveSeconds, true);
        yield return Wait.Seconds(0.2f);
        MoveY(raceMod, CardMoveSeconds, false);
        yield return Wait.Seconds(0.2f);
        MoveY(freeMod, CardMoveSeconds, false);
        yield return Wait.RealSeconds(0.2f);
    }

    public void ModsSelectionAnimationReverse()
    {
        MoveY(arenaMod, 0f, false);
        MoveX(whirlpoolMod, -375f);
        MoveX(stuntMod, 25f);
        MoveX(raceMod, 425f);
    }

    private void MoveY(RectTransform? card, float seconds, bool withSound)
    {
        if (card.Exists()) card!.TweenAnchoredY(CardRestY, seconds);
        if (withSound && modCardsSound.Exists()) modCardsSound!.Play();
    }

    private static void MoveX(RectTransform? card, float x)
    {
        if (card.Exists()) card!.TweenAnchoredX(x, 0f);
    }
}
