namespace Talvane;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Talvane: the scenes come next.");
        return 0;
    }
}
