namespace TetherArena.Engine.Storage;

/// <summary>
/// Why a data folder, or a file the game writes, cannot be used at start-up: what kind of fault,
/// which path, and the system's own words for it (empty when there are none).
/// </summary>
public sealed record DataFolderProblem(DataFolderProblemKind Kind, string Path, string Detail)
{
    /// <summary>The detail of a path that names a folder where a file belongs (the game's own words, so they can be said in any language).</summary>
    public const string IsAFolder = "it is a folder";

    /// <summary>The problem in one English sentence; <paramref name="programName"/> names the program where the sentence needs it.</summary>
    public string Describe(string programName) => Kind switch
    {
        DataFolderProblemKind.NoHome => $"no data folder can be found: the home folder '{Path}' cannot be used{Because}. Give one with --data-dir DIR.",
        DataFolderProblemKind.FolderIsAFile => $"the data folder '{Path}' is a file, not a folder. Give another with --data-dir DIR.",
        DataFolderProblemKind.FolderCannotBeCreated => $"the data folder '{Path}' cannot be created{Because}. Give another with --data-dir DIR.",
        DataFolderProblemKind.FolderCannotBeRead => $"the data folder '{Path}' cannot be read{Because}. Give another with --data-dir DIR.",
        DataFolderProblemKind.SaveCannotBeRead => $"the save file '{Path}' cannot be read{Because}. It was left as it is.",
        DataFolderProblemKind.FileCannotBeWritten => $"the report file '{Path}' cannot be written{Because}.",
        DataFolderProblemKind.FolderInUse => $"another copy of {programName} is using the data folder '{Path}'. Close it first, or give this one another folder with --data-dir DIR.",
        _ => $"'{Path}' cannot be used{Because}.",
    };

    /// <summary>The problem in one English sentence, the program called "the program".</summary>
    public override string ToString() => Describe("the program");

    private string Because => Detail.Length > 0 ? $" ({Detail.TrimEnd('.')})" : string.Empty;
}
