namespace Shredline.Game.Services;

/// <summary>The kinds of consent the publisher's services ask for.</summary>
public enum ConsentType
{
    analytics = 0,
    iaps = 1,
    multiplayer = 2,
    advertisements = 3,
    multi = 100,
}
