using TetherArena.Engine.Hosting;

namespace TetherArena.SaveKiller;

/// <summary>
/// A game whose frame loop never comes round (as in a scene that takes minutes to build), for
/// the test of the quit signals: it listens for them as the program does, prints "listening",
/// prints "asked" when the first signal has asked it to quit, and goes on hanging.
/// </summary>
public static class StuckLoop
{
    public const string Argument = "--stuck";

    public static int Run()
    {
        using var host = new HeadlessHost();
        using var signals = QuitSignals.Listen(host);
        Console.WriteLine("listening");
        var told = false;
        while (true)
        {
            Thread.Sleep(20);
            if (host.QuitRequested && !told)
            {
                told = true;
                Console.WriteLine("asked");
            }
        }
    }
}
