namespace LevelEditor;

/// <summary>
/// What an editor command does. Adding platforms and objects are the basic kinds; removing them and
/// changing or moving them are undoable as well, so they have kinds of their own after those.
/// </summary>
public enum CommandType
{
    ADD_PLATFORM = 0,
    ADD_OBJECT = 1,
    REMOVE_PLATFORM = 2,
    REMOVE_OBJECT = 3,
    CHANGE_PLATFORM = 4,
    MOVE_OBJECT = 5,
    MOVE_PLATFORM = 6,
    RESTORE_LEVEL = 7,
}
