namespace Relay.Platform.Review;

/// <summary>Opens a web address outside the game.</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed to the outside program.</summary>
    bool Open(string url);
}
