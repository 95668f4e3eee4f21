namespace Talvane.Bench;

internal static class WindowBench
{
    public static int Run(string[] args) => 0;
}
