using Game.Data;
using TetherArena.Engine.Storage;

namespace TetherArena.Desktop;

/// <summary>
/// A start-up problem of the environment in words, in the language a first run would use (the
/// saved language may be the very thing that cannot be read): one line for the console, a few
/// for the window's start-up problem screen.
/// </summary>
public static class StartupProblemText
{
    /// <summary>The console line.</summary>
    public static string Line(DataFolderProblem problem, LanguageType language) =>
        language == LanguageType.ENGLISH ? DesktopApp.Name + " cannot start: " + problem.Describe(DesktopApp.Name) : "TetherArena 无法启动：" + Chinese(problem);

    /// <summary>The window's text.</summary>
    public static string Screen(DataFolderProblem problem, LanguageType language) =>
        language == LanguageType.ENGLISH
            ? $"The game cannot start.\n\n{Capitalised(problem.Describe(DesktopApp.Name))}\n\nClose the window to quit."
            : $"游戏无法启动。\n\n{Chinese(problem)}\n\n关闭窗口即可退出。";

    private static string Capitalised(string text) => text.Length > 0 ? char.ToUpperInvariant(text[0]) + text[1..] : text;

    private static string Chinese(DataFolderProblem problem)
    {
        // The system's own words come in English; the game's own are said in Chinese too.
        var detail = problem.Detail == DataFolderProblem.IsAFolder ? "这是一个文件夹" : problem.Detail;
        var because = detail.Length > 0 ? $"（{detail.TrimEnd('.')}）" : string.Empty;
        var path = problem.Path;
        return problem.Kind switch
        {
            DataFolderProblemKind.NoHome => $"找不到存档文件夹：主文件夹“{path}”无法使用{because}。请用 --data-dir DIR 指定一个。",
            DataFolderProblemKind.FolderIsAFile => $"存档文件夹“{path}”是一个文件，不是文件夹。请用 --data-dir DIR 指定另一个。",
            DataFolderProblemKind.FolderCannotBeCreated => $"无法创建存档文件夹“{path}”{because}。请用 --data-dir DIR 指定另一个。",
            DataFolderProblemKind.FolderCannotBeRead => $"无法读取存档文件夹“{path}”{because}。请用 --data-dir DIR 指定另一个。",
            DataFolderProblemKind.SaveCannotBeRead => $"无法读取存档文件“{path}”{because}。该文件保持原样。",
            DataFolderProblemKind.FileCannotBeWritten => $"无法写入报告文件“{path}”{because}。",
            DataFolderProblemKind.FolderInUse => $"另一个 TetherArena 正在使用存档文件夹“{path}”。请先关闭它，或用 --data-dir DIR 为这一个指定另一个文件夹。",
            _ => $"“{path}”无法使用{because}。",
        };
    }
}
