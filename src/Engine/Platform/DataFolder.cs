namespace Engine;

public enum DataFolderProblem
{
    IsAFile,
    CannotCreate,
    NotWritable,
}

/// <summary>The data folder cannot hold the game's files; the message names the folder and the reason.</summary>
public sealed class DataFolderException(string folder, DataFolderProblem problem, string reason)
    : Exception(Describe("The data folder", folder, problem, reason))
{
    public string Folder { get; } = folder;
    public DataFolderProblem Problem { get; } = problem;
    public string Reason { get; } = reason;

    /// <summary>The message with another name for the folder ("The default data folder").</summary>
    public string Describe(string folderName) => Describe(folderName, Folder, Problem, Reason);

    private static string Describe(string folderName, string folder, DataFolderProblem problem, string reason) => problem switch
    {
        DataFolderProblem.IsAFile => $"{folderName} {folder} is a file, not a folder",
        DataFolderProblem.CannotCreate => $"{folderName} {folder} cannot be created ({reason.TrimEnd('.')})",
        _ => $"{folderName} {folder} is not writable ({reason.TrimEnd('.')})",
    };
}

/// <summary>Makes sure the data folder exists and takes files before anything is written there.</summary>
public static class DataFolder
{
    public static void Prepare(string folder)
    {
        if (File.Exists(folder)) throw new DataFolderException(folder, DataFolderProblem.IsAFile, "");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder, DataFolderProblem.CannotCreate, e.Message);
        }
        // Permissions alone don't tell (read-only mounts, root, ACLs): try a file.
        string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            using var _ = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder, DataFolderProblem.NotWritable, e.Message);
        }
        RemoveLeftoverTemporaries(folder);
    }

    /// <summary>
    /// Every file the game replaces in the data folder is written to "NAME...tmp" beside it first; a kill between
    /// the write and the rename leaves that temporary behind. Nothing else is named so, and no write of this run
    /// has begun yet, so they go at start.
    /// </summary>
    private static void RemoveLeftoverTemporaries(string folder)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
