using System.Runtime.InteropServices;

namespace Talvane.Tests.Engine.Desktop;

/// <summary>Sets variables in the process environment itself, which native libraries read.</summary>
public static class NativeEnvironment
{
    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public static void Set(string name, string value) => setenv(name, value, 1);
}
