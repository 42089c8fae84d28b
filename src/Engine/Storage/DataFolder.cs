namespace TetherArena.Engine.Storage;

/// <summary>
/// Checks, before the game starts, that a data folder and the save files in it can be used, so
/// that a bad environment is reported in one clear sentence instead of surfacing as an
/// exception from deep inside the store. It changes nothing but making a missing folder.
/// </summary>
/// <remarks>
/// Whether the folder can be written is not checked here: a save that fails later is the
/// store's and the game's to handle (the game goes on and tries again).
/// </remarks>
public static class DataFolder
{
    /// <summary>The data folder of a run: the one given, else the user's default one for <paramref name="programName"/>.</summary>
    /// <exception cref="DataFolderException">None was given and the user's default cannot be found.</exception>
    public static string Resolve(string? given, string programName) => given ?? KeyValueStore.DefaultDirectoryFor(programName);

    /// <summary>Why <paramref name="directory"/> cannot hold the save file, or null when it can (made if missing).</summary>
    public static DataFolderProblem? Check(string directory)
    {
        if (File.Exists(directory))
        {
            return new(DataFolderProblemKind.FolderIsAFile, directory, string.Empty);
        }
        try
        {
            // Made here, before the store opens it: the folder must be made private here too.
            KeyValueStore.CreateFolder(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new(DataFolderProblemKind.FolderCannotBeCreated, directory, e.Message);
        }
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(directory).GetEnumerator();
            entries.MoveNext();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(DataFolderProblemKind.FolderCannotBeRead, directory, e.Message);
        }
        var save = Path.Combine(directory, KeyValueStore.FileName);
        // With a folder in the lock file's place no copy could hold the folder, and two copies
        // would both run on it and write over each other's progress. (The file itself is not
        // opened here: a running copy holds it, and the store says so in its own words.)
        var lockFile = Path.Combine(directory, DataFolderLock.FileName);
        if (Directory.Exists(lockFile))
        {
            return new(DataFolderProblemKind.SaveCannotBeRead, lockFile, DataFolderProblem.IsAFolder);
        }
        foreach (var file in new[] { save, save + KeyValueStore.TempSuffix, save + KeyValueStore.BackupSuffix })
        {
            if (CheckReadable(file) is { } problem)
            {
                return problem;
            }
        }
        return null;
    }

    /// <summary>Why <paramref name="file"/> cannot be made or written, or null when it can (its folder is made if missing; the file's content is left alone).</summary>
    public static DataFolderProblem? CheckWritable(string file)
    {
        if (Directory.Exists(file))
        {
            return new(DataFolderProblemKind.FileCannotBeWritten, file, DataFolderProblem.IsAFolder);
        }
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            using var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new(DataFolderProblemKind.FileCannotBeWritten, file, e.Message);
        }
        return null;
    }

    /// <summary>A save file that is present must open for reading: the store would otherwise throw while loading, or treat a folder in its way as no save at all.</summary>
    private static DataFolderProblem? CheckReadable(string file)
    {
        if (Directory.Exists(file))
        {
            return new(DataFolderProblemKind.SaveCannotBeRead, file, DataFolderProblem.IsAFolder);
        }
        if (!File.Exists(file))
        {
            return null;
        }
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            stream.ReadByte();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(DataFolderProblemKind.SaveCannotBeRead, file, e.Message);
        }
        return null;
    }
}
