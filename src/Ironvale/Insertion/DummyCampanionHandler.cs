using System.Collections;
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;

namespace Ironvale.Insertion;

/// <summary>
/// A companion hanging under its canopy beside the player, leaning right and left in an endless cycle of 2-second
/// poses while drifting a little; it has no physics of its own and moves with whatever it hangs from.
/// </summary>
/// <remarks>
/// One cycle is 49 runs: 24 leaning right (each a small step up, right and forward), then 25 leaning left (down,
/// left and forward). A step's size follows the frame time of its moment, as the drift is only for show.
/// </remarks>
public class DummyCampanionHandler : Component
{
    private static readonly Vector3 RightStep = new(0.01f, 0.01f, 0.01f);
    private static readonly Vector3 LeftStep = new(-0.01f, -0.01f, 0.01f);

    // A wait holds only its length, so every run shares these two instead of making its own.
    private static readonly Wait Lean = Wait.Seconds(1.5f);
    private static readonly Wait Rest = Wait.Seconds(0.5f);

    public Animator? animComponent;
    public int counter;
    public Vector3 StartPosition;
    public Vector3 NegativeStartPosition;

    protected override void OnFirstFrame()
    {
        animComponent = GetComponent<Animator>();
        StartPosition = Transform.LocalPosition;
        StartRoutine(Sway());
    }

    // Each pass of the loop is one run; looping instead of starting a fresh routine per run keeps the sway from
    // making a new routine every two seconds for as long as the figure hangs there.
    private IEnumerator Sway()
    {
        while (true)
        {
            int c = counter;
            counter++;
            if (c <= 23)
            {
                Transform.LocalPosition += StepFraction() * RightStep;
                if (counter == 24) NegativeStartPosition = Transform.LocalPosition;
                SetBool("isRight", true);
                SetBool("isIdle", false);
                yield return Lean;
                SetBool("isIdle", true);
                SetBool("isRight", false);
                yield return Rest;
            }
            if (counter >= 25 && counter <= 49)
            {
                Transform.LocalPosition += StepFraction() * LeftStep;
                if (counter == 49) counter = 0;
                SetBool("isLeft", true);
                SetBool("isIdle", false);
                yield return Lean;
                SetBool("isLeft", false);
                SetBool("isIdle", true);
                yield return Rest;
            }
            // A counter set past the cycle from outside would skip both steps and spin without waiting.
            if (counter > 49)
            {
                counter = 0;
                yield return null;
            }
        }
    }

    private float StepFraction() => MathUtil.Clamp01(Runtime.Time.DeltaTime * 15f);

    private void SetBool(string name, bool value)
    {
        if (animComponent.Exists()) animComponent!.SetBool(name, value);
    }
}
