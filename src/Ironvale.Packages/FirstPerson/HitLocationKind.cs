namespace Ironvale.Packages.FirstPerson;

/// <summary>Which part of a body a hit box covers; it scales the damage a hit does.</summary>
public enum HitLocationKind
{
    Torso = 0,
    Head = 1,
    Limb = 2,
}
