using System.Runtime.CompilerServices;

namespace Talvane.Tests;

/// <summary>Names the app's layers and inputs before any test builds a scene, as the app does at start-up.</summary>
internal static class TestSetup
{
    [ModuleInitializer]
    internal static void Apply() => TalvaneSetup.Apply();
}
