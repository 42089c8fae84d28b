namespace TetherArena.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("TetherArena");
        return 0;
    }
}
