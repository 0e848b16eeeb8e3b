using Ironvale.Engine.Core;
using Ironvale.Packages.SquadAi;

namespace Ironvale.Enemies;

/// <summary>Hands a squad captain its members when the scene starts (the same array, not a copy).</summary>
public class SquadMemberSetter : Component
{
    public SquadCaptain? captain;
    public FormationFollower[] squadMembers = Array.Empty<FormationFollower>();

    protected override void OnCreated()
    {
        if (captain != null) captain.squadMembers = squadMembers;
    }
}
