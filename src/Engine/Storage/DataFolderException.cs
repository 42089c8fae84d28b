namespace TetherArena.Engine.Storage;

/// <summary>The data folder cannot be used; <see cref="Problem"/> says why.</summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(DataFolderProblem problem, Exception? inner = null)
        : base(problem.ToString(), inner) => Problem = problem;

    public DataFolderProblem Problem { get; }
}
