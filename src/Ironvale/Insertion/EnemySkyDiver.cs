namespace Ironvale.Insertion;

/// <summary>
/// An enemy parachutist: a sky-diver without input that falls, opens its canopy at the usual height and glides
/// straight down. It neither turns nor lands: after touching down it keeps its canopy state.
/// </summary>
public class EnemySkyDiver : SkyDiver
{
    protected override void OnFrame()
    {
        if (curSate == DiveState.dive)
        {
            DiveMovement();
            diveGroundCheck = GroundCheck(diveGroundDis);
            // Unlike the player's diver, the cloud effect keeps running.
            if (diveGroundCheck) OpenParachute();
        }
        else if (curSate == DiveState.parachute)
        {
            ParachuteMovement();
            parachuteGroundCheck = GroundCheck(parachuteGroundDis);
        }
    }
}
