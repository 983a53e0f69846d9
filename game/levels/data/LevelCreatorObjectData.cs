namespace LevelEditor;

/// <summary>One placed object of a level: a catalogue entry and where it stands.</summary>
[Serializable]
public sealed class LevelCreatorObjectData
{
    /// <summary>Index into the catalogue's object entries.</summary>
    public int templateId;

    public float xPosition;

    public float zPosition;
}
