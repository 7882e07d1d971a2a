namespace Shredline.Game.Economy;

/// <summary>
/// Lending a locked car for one race after a rewarded video ("Video_TryModel"). The offer is shown
/// only while a video flow exists to serve it; a watched video calls the card's <see cref="CarObject.OnSuccess"/>.
/// </summary>
public static class CarTrial
{
    /// <summary>Placement of the try-a-car video.</summary>
    public const string Placement = "Video_TryModel";

    /// <summary>Whether locked cars can be tried now.</summary>
    public static bool IsOffered => false;

    /// <summary>Starts the video for the card's car.</summary>
    public static void StartVideo(CarObject card)
    {
    }
}
