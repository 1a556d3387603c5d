namespace Winery.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("winery: the window is not built yet; try --headless.");
        return 2;
    }
}
