namespace TetherArena.WindowFloor;

/// <summary>
/// <c>WindowFloor empty</c>: a bare MonoGame window at 1920×1080 that ends right after its first
/// frame is presented (the floor of the game's start to its first title frame).
/// <c>WindowFloor sprites [seconds]</c>: the same window drawing one full-screen quad and 300
/// sprites every frame without waiting for the display, printing its frame rate as the game
/// does with --fps (the floor of the game's window frame time).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "empty";
        if (mode != "empty" && mode != "sprites")
        {
            Console.Error.WriteLine("usage: WindowFloor empty | sprites [seconds]");
            return 2;
        }
        var seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
        using var game = new FloorGame(mode == "sprites", seconds);
        game.Run();
        return 0;
    }
}
