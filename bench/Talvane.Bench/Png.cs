using StbImageWriteSharp;
using Tern;

namespace Talvane.Bench;

/// <summary>Screenshots for looking at; the app has its own encoder.</summary>
internal static class Png
{
    public static void Write(Image image, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var s = File.Create(path);
        new ImageWriter().WritePng(image.Data, image.Width, image.Height,
            image.Channels == 4 ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue, s);
    }
}
