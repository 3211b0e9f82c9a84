using Kestrova.Content.UI;
using Kestrova.Tools;

namespace UiSprites;

/// <summary>Writes every icon of <see cref="UiArt.Icons"/> as an RGBA PNG into the given folder (default content/sprites/ui).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine("content", "sprites", "ui");
        Directory.CreateDirectory(folder);
        foreach (var (name, draw) in UiArt.Icons)
        {
            var texture = draw();
            var path = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(path, PngWriter.Encode(texture.width, texture.height, texture.pixels!));
            Console.WriteLine($"{path}: {texture.width}x{texture.height}");
        }
        return 0;
    }
}
