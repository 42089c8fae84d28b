namespace TetherArena.Engine.Storage;

/// <summary>The kinds of <see cref="DataFolderProblem"/>.</summary>
public enum DataFolderProblemKind
{
    /// <summary>No data folder was given and the home folder cannot hold one.</summary>
    NoHome,

    /// <summary>A file stands where the data folder should be.</summary>
    FolderIsAFile,

    /// <summary>The data folder does not exist and cannot be made.</summary>
    FolderCannotBeCreated,

    /// <summary>The data folder exists but its files cannot be listed.</summary>
    FolderCannotBeRead,

    /// <summary>The save file (or its previous copy) is there but cannot be opened for reading, or is a folder.</summary>
    SaveCannotBeRead,

    /// <summary>The report file of the run cannot be made or opened for writing.</summary>
    FileCannotBeWritten,

    /// <summary>Another copy of the game holds the data folder.</summary>
    FolderInUse,
}
