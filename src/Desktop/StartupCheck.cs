using TetherArena.Engine;
using TetherArena.Engine.Storage;

namespace TetherArena.Desktop;

/// <summary>
/// What the program makes sure of before it makes a host: a data folder that can hold the save,
/// save files that can be read, and a report file that can be written. Each fault comes back
/// as one <see cref="DataFolderProblem"/>, so the program can say it in one line (and on the
/// start-up problem screen) and end with a non-zero status instead of an unhandled exception.
/// </summary>
public static class StartupCheck
{
    /// <summary>The first problem found, or null; <paramref name="dataDirectory"/> is the folder to use when there is none.</summary>
    public static DataFolderProblem? Run(LaunchOptions options, bool dataFolderNeeded, out string dataDirectory)
    {
        dataDirectory = string.Empty;
        if (!dataFolderNeeded)
        {
            return options.ReportFile is { } onlyReport ? DataFolder.CheckWritable(onlyReport) : null;
        }
        try
        {
            dataDirectory = DataFolder.Resolve(options.DataDirectory, DesktopApp.Name);
        }
        catch (DataFolderException e)
        {
            return e.Problem;
        }
        return DataFolder.Check(dataDirectory)
            ?? (options.ReportFile is { } report ? DataFolder.CheckWritable(report) : null);
    }

    /// <summary>Opens the store of a checked folder; a fault that came up since the check (or one the check cannot see) is still a problem, not an exception.</summary>
    public static KeyValueStore? Open(string dataDirectory, out DataFolderProblem? problem)
    {
        problem = null;
        try
        {
            // Held for the run: a second copy of the game on this folder is refused here.
            var store = KeyValueStore.OpenExclusive(dataDirectory);
            if (store.FolderInUse != null)
            {
                problem = new DataFolderProblem(DataFolderProblemKind.FolderInUse, Path.GetFullPath(dataDirectory), string.Empty);
                return null;
            }
            return store;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is DataFolderException folder
                ? folder.Problem
                : new DataFolderProblem(DataFolderProblemKind.SaveCannotBeRead, Path.Combine(dataDirectory, KeyValueStore.FileName), e.Message);
            return null;
        }
    }
}
