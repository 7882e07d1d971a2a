namespace Shredline.Game.Economy;

/// <summary>
/// Lending a locked car for one race after a rewarded video ("Video_TryModel"): the card's ad button
/// runs the video flow, which plays the video or says why not, and a watched video calls the card's
/// <see cref="CarObject.OnSuccess"/>.
/// </summary>
public static class CarTrial
{
    /// <summary>Placement of the try-a-car video.</summary>
    public const string Placement = AdsKeys.Video_TryModel;

    /// <summary>Whether locked cars can be tried: the flow serves every request, with a video or with the popup that says why not.</summary>
    public static bool IsOffered => true;

    /// <summary>Starts the video for the card's car.</summary>
    public static void StartVideo(CarObject card)
    {
        if (card.adButton.IsAlive()) card.adButton.StartAdToTryCar();
        else RewardedVideo.Request(Placement, card.OnSuccess);
    }
}
