namespace Shredline.Game.Platform;

/// <summary>How the local ad provider ends the ads of one kind (set in the settings, for trying every outcome).</summary>
public enum AdSimulation
{
    /// <summary>The player decides: watching to the end is a success, closing early a cancel.</summary>
    Normal,
    /// <summary>Every shown ad pays, however it is closed.</summary>
    Success,
    /// <summary>Every shown ad counts as closed early.</summary>
    Cancel,
    /// <summary>Ads load, but every show fails.</summary>
    Fail,
    /// <summary>No ad ever loads.</summary>
    NoFill,
    /// <summary>This kind of ad is not offered at all.</summary>
    Off,
}
