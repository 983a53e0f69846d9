namespace LevelEditor;

/// <summary>What is selected in the editor: nothing, a platform or a placed object, by index in the record.</summary>
public readonly record struct EditorSelection(EditorSelection.Kind What, int Index)
{
    public enum Kind
    {
        None = 0,
        Platform = 1,
        Object = 2,
    }

    public static EditorSelection None => new(Kind.None, -1);

    public static EditorSelection Platform(int index) => new(Kind.Platform, index);

    public static EditorSelection Object(int index) => new(Kind.Object, index);

    public bool IsPlatform => What == Kind.Platform;

    public bool IsObject => What == Kind.Object;

    /// <summary>This selection if it still names something in <paramref name="document"/>, else none.</summary>
    public EditorSelection ValidIn(EditorDocument document) => What switch
    {
        Kind.Platform when Index >= 0 && Index < document.PlatformCount => this,
        Kind.Object when Index >= 0 && Index < document.ObjectCount => this,
        _ => None,
    };
}
