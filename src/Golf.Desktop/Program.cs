namespace Golf.Desktop;

/// <summary>The game's executable entry point.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("golf: no window yet");
        return 1;
    }
}
