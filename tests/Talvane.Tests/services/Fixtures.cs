/*
 * Writes text files and single-colour PNG pictures for tests that load resources from a folder.
 * Both methods create the missing folders first and replace a file that is already there.
 */
using StbImageWriteSharp;

namespace Talvane.Tests.Services;

/// <summary>Small resource files written for one test.</summary>
public static class Fixtures
{
    public static void Write(string root, string relativePath, string text)
    {
        // The path must be relative, because Path.Combine drops the root when the second part is
        // rooted.
        var path = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A plain PNG at the resource path (without extension).</summary>
    public static void Png(string root, string resourcePath, int width, int height)
    {
        var path = Path.Combine(root, resourcePath + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Four bytes a pixel, in the order red, green, blue, alpha; a 64 by 36 picture takes 9216.
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4) { pixels[i] = 200; pixels[i + 1] = 80; pixels[i + 2] = 40; pixels[i + 3] = 255; }
        using var f = File.Create(path);
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, f);
    }
}
