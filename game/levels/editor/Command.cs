namespace LevelEditor;

/// <summary>An editor action that can be taken back: the editor keeps these in its undo history.</summary>
public interface Command
{
    void Execute();

    void Undo();

    CommandType GetCommandType();
}
