namespace Relay.Platform.Storage;

/// <summary>
/// How an application names its data folder: the folder under the user's data home, and the environment
/// variable that names another.
/// </summary>
public readonly record struct DataFolderNames(string FolderName, string EnvironmentVariable);
