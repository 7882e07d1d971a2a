namespace Shredline.Game.Platform;

/// <summary>Opens a web page in the player's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the page; false (with a log line) when the address is not an http(s) one or no browser starts.</summary>
    bool Open(string url);
}
