namespace QuorvelGames;

/// <summary>A content file that does not meet the game's expectations: which file, which field, what is wrong.</summary>
internal sealed class ContentError : Exception
{
    public ContentError(string file, string field, string problem)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
    }

    public string File { get; }

    public string Field { get; }
}
