namespace Talvane;

/// <summary>Children one under another, top to bottom.</summary>
public sealed class ColumnLayout : StackLayout
{
    protected override bool Vertical => true;
}
