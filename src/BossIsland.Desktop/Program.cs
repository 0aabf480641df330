namespace BossIsland.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("BossIsland: not playable yet.");
        return 0;
    }
}
