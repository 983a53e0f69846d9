namespace Relay.Platform.Storage;

/// <summary>Returns null when <paramref name="data"/> is a good copy, else a short reason for the log.</summary>
public delegate string? ContentCheck(byte[] data);

/// <summary>Which copy a read returned.</summary>
public enum StoredCopy
{
    None,
    Main,
    Backup,
}

/// <summary>What a read found in the main file.</summary>
public enum MainFileState
{
    Missing,
    Good,
    Damaged,
}

/// <summary>
/// Outcome of <see cref="AtomicFile.Read"/>: the good bytes (null when neither copy is good), where they came
/// from, and why the main file (and the backup, when it was tried and exists) could not be used.
/// </summary>
public readonly record struct AtomicReadResult(
    byte[]? Data,
    StoredCopy Source,
    MainFileState MainState,
    string? MainProblem,
    string? BackupProblem);
