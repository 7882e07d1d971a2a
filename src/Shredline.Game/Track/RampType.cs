namespace Shredline.Game.Track;

/// <summary>Kind of ramp a jump starts from; a big ramp gives the computer's car two turns of stunt.</summary>
public enum RampType
{
    Normal = 0,
    Medium = 1,
    Big = 2,
}
