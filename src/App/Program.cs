namespace Shoal.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Shoal: the window is not built yet.");
        return 2;
    }
}
