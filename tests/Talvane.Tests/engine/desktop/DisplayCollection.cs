/*
 * Lets the display test classes share one DisplayFixture, with xunit's parallel running disabled
 * for them.
 */
namespace Talvane.Tests.Engine.Desktop;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}
