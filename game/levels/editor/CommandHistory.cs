namespace LevelEditor;

/// <summary>The editor's undo and redo stacks. Doing a new command forgets what could be redone.</summary>
public sealed class CommandHistory
{
    private readonly List<Command> _undo = new();
    private readonly List<Command> _redo = new();

    public CommandHistory(int limit = 500) => Limit = Math.Max(1, limit);

    /// <summary>Oldest steps are forgotten beyond this many.</summary>
    public int Limit { get; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public int UndoCount => _undo.Count;

    public int RedoCount => _redo.Count;

    /// <summary>The command the next undo takes back, or null.</summary>
    public Command? Last => _undo.Count > 0 ? _undo[^1] : null;

    /// <summary>Runs a command and records it; a document edit that changed nothing is not recorded. Returns whether it was.</summary>
    public bool Do(Command command)
    {
        command.Execute();
        if (command is DocumentCommand edit && !edit.ChangedSomething)
        {
            return false;
        }

        _undo.Add(command);
        if (_undo.Count > Limit)
        {
            _undo.RemoveAt(0);
        }

        _redo.Clear();
        return true;
    }

    /// <summary>Takes back the last command; null when there is none.</summary>
    public Command? Undo()
    {
        if (_undo.Count == 0)
        {
            return null;
        }

        var command = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        command.Undo();
        _redo.Add(command);
        return command;
    }

    /// <summary>Runs the last undone command again; null when there is none.</summary>
    public Command? Redo()
    {
        if (_redo.Count == 0)
        {
            return null;
        }

        var command = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        command.Execute();
        _undo.Add(command);
        return command;
    }

    /// <summary>Forgets the last command without undoing it (one that ended up changing nothing).</summary>
    public void DropLast()
    {
        if (_undo.Count > 0)
        {
            _undo.RemoveAt(_undo.Count - 1);
        }
    }

    public void Clear()
    {
        _undo.Clear();
        _redo.Clear();
    }
}
