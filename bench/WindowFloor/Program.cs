namespace TetherArena.WindowFloor;

/// <summary>
/// <c>WindowFloor empty [WxH]</c>: a bare MonoGame window (1920×1080 unless given) that ends right
/// after its first frame is presented (the floor of the game's start to its first title frame).
/// <c>WindowFloor sprites [seconds] [WxH]</c>: the same window drawing one full-screen quad and 300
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
            Console.Error.WriteLine("usage: WindowFloor empty [WxH] | sprites [seconds] [WxH]");
            return 2;
        }
        var seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
        var (width, height) = (1920, 1080);
        foreach (var arg in args.Skip(1))
        {
            var parts = arg.Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w > 0 && h > 0)
            {
                (width, height) = (w, h);
            }
        }
        using var game = new FloorGame(mode == "sprites", seconds, width, height);
        game.Run();
        return 0;
    }
}
