namespace Relay.Platform.Assets;

/// <summary>
/// A loaded piece of content (a record, a catalogue, a palette). Assets register themselves with
/// <see cref="AssetRegistry"/> when loaded and live until unloaded.
/// </summary>
public abstract class DataAsset
{
    /// <summary>Name of the asset (usually its file name without extension).</summary>
    public string AssetName { get; set; } = "";

    /// <summary>True once the asset was unloaded; references to it are then stale.</summary>
    public bool IsDestroyed { get; internal set; }
}
