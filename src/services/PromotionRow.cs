namespace Talvane;

/// <summary>
/// One promotion button of the cross-promotion page: its object name, the app it opens
/// ("com." + publisher + "." + app; an empty publisher is our own), its group, title and picture.
/// </summary>
public sealed record PromotionRow(string button, string publisher, string app, string group, string title, string picture);
