namespace Golf.Server;

/// <summary>The local game server's executable entry point.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("golf-server: not serving yet");
        return 1;
    }
}
